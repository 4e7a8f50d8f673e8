/*
 * Checks two ways in which the home screen is held back by something that paints over it. A popup
 * that fills the screen becomes the CoveringView of PopupManager and pauses the world and the
 * menu's groups, so their nodes get no updates. The teams screen becomes the CoveringScreen of its
 * group and only keeps the world from being drawn. The tests take a looping clip or an
 * UpdateCounter as a probe and compare its values before and after some host time.
 */
using Kelbrine.Meta.BattlePass;
using Kelbrine.Meta.MainMenu;
using Kelbrine.Playtest;
using Kelbrine.UI;

namespace Kelbrine.App.Tests;

/// <summary>What a popup or a screen that paints the whole screen does to the home screen under it.</summary>
public sealed class CoveredMenuTests
{
    private const int PassLevel = 45;

    [Fact]
    public void The_home_screen_under_the_battle_pass_stands_still_while_the_game_goes_on_and_comes_back_as_it_closes()
    {
        using var driver = Home(PassLevel);
        var (popups, menu) = (driver.Get<PopupManager>(), (MainSceneController)Stage.ActiveScene!);
        var (world, ui) = (menu.EpisodeSceneRoot, menu.MainSceneUIController);
        // Sits under the world and must stop with it. The two counters below hang outside what the
        // pass pauses, one kept across scenes and one directly on the menu, and must go on.
        var probe = world.Add(new UpdateCounter());
        var (kept, logic) = (Stage.Keep(new UpdateCounter()), menu.Add(new UpdateCounter()));
        var clip = PlayingClip(world);
        driver.Host.Advance(0.5);

        driver.Host.Run(popups.Open(new BattlePassPopupData(), PopupShowActions.HideAll));
        var pass = popups.GetPopup<BattlePassPopup>()!;
        driver.Until(() => pass.Opening.IsCompleted, "the opening of the pass");
        // One more frame after the opening lets the pause take hold. The baselines are read only
        // then, so that later values can be compared for equality.
        driver.Host.Step();
        Assert.Same(pass.View, popups.CoveringView);
        var (updates, elapsed, beats, ticks) = (probe.Updates, clip.Elapsed, 0, kept.Updates + logic.Updates);
        using var beat = Broker.Subscribe<HeartBeatEvent>(_ => beats++);
        var wait = Wait.Seconds(2);
        driver.Host.Advance(3);

        Assert.Equal(updates, probe.Updates);
        Assert.Equal(elapsed, clip.Elapsed);
        Assert.True(world.IsPaused && ui.MetaScreenGroup.IsPaused && ui.BottomHudController.IsPaused);
        Assert.False(pass.View.IsPaused);
        Assert.True(beats >= 2 && wait.IsCompleted, "The game's beat and its waits go on under the pass.");
        // Two counters over 3 s: 300 more updates are 50 a second from each on average, a lower
        // bound that does not depend on the exact frame rate.
        Assert.True(kept.Updates + logic.Updates >= ticks + 300, "What is kept across scenes, and what draws nothing, goes on.");

        // The home screen is back in the frame in which the pass starts to close, and goes on from where it stood.
        var closing = popups.Close(pass);
        Assert.Null(popups.CoveringView);
        Assert.False(world.IsPaused || ui.MetaScreenGroup.IsPaused || probe.IsPaused);
        // A single frame must add a single update; more would mean that the probe catches up on
        // the time it was paused.
        driver.Host.Step();
        Assert.Equal(updates + 1, probe.Updates);
        Assert.True(clip.Elapsed - elapsed < 0.05f || clip.Current != null, $"The clip jumped to {clip.Elapsed}.");
        // The close was only started above and is run to its end here, before the driver is
        // disposed.
        driver.Host.Run(closing);
    }

    [Fact]
    public void A_framed_popup_leaves_the_home_screen_running_and_one_over_the_pass_leaves_the_pass_covering()
    {
        using var driver = Home(PassLevel);
        var popups = driver.Get<PopupManager>();
        var world = ((MainSceneController)Stage.ActiveScene!).EpisodeSceneRoot;
        var probe = world.Add(new UpdateCounter());

        driver.Host.Run(popups.Open(new BattlePassInfoPopupData(), PopupShowActions.HideAll));
        driver.Host.Advance(1);
        // HideAll alone does not make a popup a covering one: it is passed here too, yet the world
        // runs on under the framed popup.
        Assert.Null(popups.CoveringView);
        Assert.False(world.IsPaused);
        var updates = probe.Updates;
        driver.Host.Advance(1);
        Assert.True(probe.Updates >= updates + 50);
        driver.Host.Run(popups.CloseAll(isImmediate: true));

        driver.Host.Run(popups.Open(new BattlePassPopupData(), PopupShowActions.HideAll));
        var pass = popups.GetPopup<BattlePassPopup>()!;
        driver.Until(() => pass.Opening.IsCompleted, "the opening of the pass");
        driver.Host.Run(popups.Open(new BattlePassInfoPopupData(), PopupShowActions.DoNothing));
        driver.Host.Advance(1);
        // The popup opened last is at the end of the list, so this is the info popup, which stays
        // live above the covering pass.
        var info = popups.DisplayedPopups[^1];
        Assert.Same(pass.View, popups.CoveringView);
        Assert.True(world.IsPaused);
        Assert.False(info.View.IsPaused);
        driver.Host.Run(popups.Close(info));
        Assert.Same(pass.View, popups.CoveringView);

        // A pass that lets the screen show through, as when it fades, covers nothing.
        pass.View.Alpha = 0.5f;
        // The new alpha takes effect as a frame runs, so the step has to come before the asserts.
        driver.Host.Step();
        Assert.Null(popups.CoveringView);
        Assert.False(world.IsPaused);
    }

    [Fact]
    public void A_counter_lifted_over_the_popups_keeps_showing_over_a_popup_that_covers_the_screen()
    {
        using var driver = Home(PassLevel);
        var popups = driver.Get<PopupManager>();
        var hud = ((MainSceneController)Stage.ActiveScene!).MainSceneUIController.MainHudController;
        driver.Host.Run(popups.Open(new BattlePassPopupData(), PopupShowActions.HideAll));
        var pass = popups.GetPopup<BattlePassPopup>()!;
        driver.Until(() => pass.Opening.IsCompleted, "the opening of the pass");
        driver.Host.Step();
        var coins = hud.ResourceTargets.Single(target => target.Type == Config.ResourceType.Coin).Display!.Node;
        // The counter is first seen paused with the rest of the home screen, so its return below
        // is owed to the published event.
        Assert.True(coins.IsPaused);

        Broker.Publish(HudItemVisibilityChanged.GetSpecificResourceVisible(Config.ResourceType.Coin, "test"));
        driver.Host.Step();
        Assert.False(coins.IsPaused);
        Assert.Same(pass.View, popups.CoveringView);
        Assert.True(((MainSceneController)Stage.ActiveScene!).EpisodeSceneRoot.IsPaused);
    }

    [Fact]
    public void The_teams_screen_keeps_the_home_world_from_being_drawn_until_the_row_moves_and_leaves_it_running()
    {
        using var driver = new GameDriver(new DriverOptions { Level = TeamSituations.TeamsLevel, SkipsTutorials = true });
        var view = driver.OpenTeams();
        var menu = (MainSceneController)Stage.ActiveScene!;
        var group = menu.MainSceneUIController.MetaScreenGroup;
        var teams = group.Screens[MetaScreens.Teams];
        var clip = PlayingClip(menu.EpisodeSceneRoot);

        Assert.True(view.IsWithin(teams));
        Assert.Same(teams, group.CoveringScreen);
        Assert.True(IsHidden(clip.Node));
        // Hidden is not paused: the clip's node is not drawn, but its time goes on, as the next
        // step shows.
        Assert.False(IsHidden(teams) || IsHidden(menu.MainSceneUIController.BottomHudController) || clip.IsPaused);
        var elapsed = clip.Elapsed;
        driver.Host.Step();
        Assert.NotEqual(elapsed, clip.Elapsed);

        // The row need not arrive for the world to return: one frame after the move begins it is
        // drawn again, and 2 s later it still is.
        group.MoveByButton(MetaScreens.Home, isUserInput: false);
        driver.Host.Step();
        Assert.Null(group.CoveringScreen);
        Assert.False(IsHidden(clip.Node));
        driver.Host.Advance(2);
        Assert.False(IsHidden(clip.Node));

        // Covered may be set on a node higher up, so the node itself and its parents up to the
        // root are searched.
        static bool IsHidden(Node node) => AncestorsOf(node).Any(above => above.Covered);

        static IEnumerable<Node> AncestorsOf(Node node)
        {
            for (var above = node; above is not null; above = above.Parent)
            {
                yield return above;
            }
        }
    }

    /// <summary>
    /// Boots the game at the given level and brings the player home. The caller owns the driver and
    /// disposes it.
    /// </summary>
    private static GameDriver Home(int level)
    {
        var driver = new GameDriver(new DriverOptions { Level = level, SkipsTutorials = true }).Boot();
        new Player(driver).GoHome();
        driver.Get<BattlePassManager>().SetWelcomeShown();
        return driver;
    }

    /// <summary>
    /// First throws when no live looping clip is playing, so a test cannot pass on a probe that
    /// stood still anyway. A clip that does not loop could run out and stop by itself.
    /// </summary>
    private static ClipPlayer PlayingClip(Node world) =>
        world.FindAll<ClipPlayer>().First(player => player is { IsLive: true, IsPlaying: true, Current.IsLooping: true });

    private sealed class UpdateCounter : Node
    {
        public int Updates { get; private set; }

        /// <summary>
        /// Runs once for an update of the node, so the count stands still for as long as the node
        /// is paused.
        /// </summary>
        protected override void OnUpdate() => Updates++;
    }
}
