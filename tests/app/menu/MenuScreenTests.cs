/*
 * Drives the menu's tabs, HUD, play button and settings screen the way a player would and checks
 * what shows afterwards. Each test builds its own MenuRig, usually settled with AtRest, then plays
 * a script of taps, waits and back presses or calls the HUD's controllers directly. Results are
 * read from Sight, the popup manager, the host's clipboard and opened links, or messages caught
 * through Broker. Moves and layout take game time, so an Advance or a scripted wait has to come
 * between an action and the check of its outcome.
 */
using Kelbrine.Audio;
using Kelbrine.Config;
using Kelbrine.Gameplay;
using Kelbrine.Meta.MainMenu;
using Kelbrine.Playtest;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.App.Tests;

public sealed class MenuScreenTests
{
    [Fact]
    public void Tabs_and_swipes_change_the_screen_unless_a_lock_is_held()
    {
        using var rig = new MenuRig().AtRest();
        var group = rig.Ui.MetaScreenGroup;
        List<ScreenAnchor> announced = [];
        using var listening = Broker.Subscribe<MetaScreenIndexUpdatedEvent>(message => announced.Add(message.Index));

        rig.Driver.Play("wait 0.5\ntap SettingsButton\ntap TeamsButton\nwait 1");
        // The Teams tap comes while the move to the settings is still running and is dropped: the
        // move announces None, then the settings, and nothing follows.
        Assert.Equal([ScreenAnchor.None, ScreenAnchor.MainMenuSettings], announced.TakeLast(2));
        Assert.IsType<SettingsScreenView>(Assert.Single(group.VisibleScreens));

        SwipeRight();
        Assert.Equal(ScreenAnchor.MainMenuLeaderboards, rig.Menu.FocusedScreen);
        Assert.Contains("Teams", Sight.Texts);

        // The lock stops the player's input only. The swipe and the tap leave Teams in place,
        // while ShowHome, called from code, still moves the menu with the lock held.
        using (group.IsInputLocked.Hold("Test"))
        {
            SwipeRight();
            rig.Driver.Play("tap SettingsButton\nwait 1");
            Assert.Same(group.Screens[MetaScreens.Teams], group.CurrentUIScreen);

            rig.Ui.BottomHudController.ShowHome();
            rig.Host.Advance(1);
            Assert.Equal(ScreenAnchor.MainMenuHome, rig.Menu.FocusedScreen);
        }

        // Dragging a finger from 30% to 60% of the width pulls in the screen to the left of the
        // present one; the second that follows lets the move end.
        void SwipeRight()
        {
            rig.Host.Drag(Screen.Size * new Vector2(0.3f, 0.5f), Screen.Size * new Vector2(0.6f, 0.5f));
            rig.Host.Advance(1);
        }
    }

    [Fact]
    public void The_tab_marker_is_placed_from_the_middle_of_the_narrowest_bar()
    {
        using var rig = new MenuRig().AtRest();
        var tabs = rig.Ui.BottomHudController.Tabs;
        // The dividers' width is forced to 10 so that the expected positions below can be worked
        // out by hand.
        foreach (var divider in tabs.Children.OfType<Sprite>().Where(sprite => sprite.Key == "menu/bar-divider"))
        {
            divider.Size = divider.Size with { X = 10 };
        }

        // Five tabs, the selected one twice as wide: plain tabs of 130.
        tabs.Size = tabs.Size with { X = (6 * 130) + (4 * 10) };
        var marker = tabs.Children.Single(child => child.Name == "MarkerOrigin").Children.OfType<Sprite>().Single();
        List<(float, float)> placed = [];
        foreach (var index in new[] { 0, 2, 4 })
        {
            tabs.Select(index, forced: true);
            placed.Add((marker.Position.X, marker.Size.X));
        }

        // With tab 2 selected, two plain tabs and two dividers take 2 * (130 + 10) = 280, so the
        // double tab spans 280 to 540 with its middle at 410, which is 414 - 4. Tab 0 spans 0 to
        // 260, but the marker reaches 4 past the bar's outer edge: width 264, middle 128 = 414 -
        // 286. Tab 4 mirrors this, from 560 to 824, with its middle at 692 = 414 + 278.
        Assert.Equal([(-286, 264), (-4, 260), (278, 264)], placed);
        Assert.Equal(414, tabs.Children.Single(child => child.Name == "MarkerOrigin").Position.X);
    }

    [Fact]
    public void A_jump_in_the_middle_of_a_move_leaves_the_tabs_working()
    {
        using var rig = new MenuRig().AtRest();

        rig.Driver.Tap("SettingsButton");
        // The forced jump comes with no time passed since the tap, so it interrupts the move to
        // the settings. If that move left its state behind, the tap on the episodes 0.1 seconds
        // later would be ignored.
        rig.Ui.BottomHudController.ShowHome(isForced: true);
        rig.Driver.Play("wait 0.1\ntap EpisodesButton\nwait 1");

        Assert.Equal(ScreenAnchor.MainMenuEpisodeMorivs, rig.Menu.FocusedScreen);
    }

    [Fact]
    public void The_play_button_leads_to_the_level_and_back_asks_before_quitting()
    {
        using var rig = new MenuRig().AtRest();

        // The first back only closes the level's popup; the one in the next script finds no popup
        // open and so raises the question about quitting.
        rig.Driver.Play("tap Level 12\nuntil PreLevelPopupView\nwait 1\nback\nwait 1");
        Assert.False(rig.Popups.IsAnyPopUpOpened);

        rig.Driver.Play("back\nuntil QuitGamePopupView");
    }

    [Fact]
    public void After_the_last_level_the_play_button_sends_an_unfinished_story_to_its_tasks_before_the_league()
    {
        // One level past the last playable one is what makes the play button read "New levels
        // soon!" instead of a level number.
        using var rig = new MenuRig(
            arriving => arriving.Driver.Get<LevelSceneManager>().SetActiveLevel(Config.ClientConfig.MaximumPlayableLevel + 1));
        // The queue is paused before any time passes, so that popups waiting in it cannot open
        // over the button. AtRest is not used here; the welcomes are skipped by hand instead.
        rig.Popups.PauseQueue("Test");
        rig.Driver.Host.Advance(0.5);
        rig.Driver.SkipWelcomes();

        rig.Driver.Play("wait 1\ntap New levels soon!\nuntil ChampionsLeagueWarningPopupView\nwait 1\ntap ConfirmButton\nuntil StoryPopupView");
    }

    [Fact]
    public void The_hud_leaves_and_returns_and_a_change_of_mind_strands_nobody()
    {
        using var rig = new MenuRig().AtRest();
        var returns = 0;
        using var listening = Broker.Subscribe<HudIsVisible>(_ => returns++);

        rig.Host.Run(rig.Ui.Hide(default));
        Assert.DoesNotContain(Sight.Buttons.OfType<KBRButton>(), button => button.IsWithin(rig.Ui));

        // Show is left running for 0.1 seconds and then overtaken by Hide. Waiting for both tasks
        // proves that the interrupted Show also ends, and the count of 0 that it does not report a
        // visible HUD. Only the undisturbed Show further down raises the count to 1.
        var cutOff = rig.Ui.Show(default);
        rig.Host.Advance(0.1);
        rig.Host.Run(Task.WhenAll(cutOff, rig.Ui.Hide(default)), 1);
        Assert.Equal(0, returns);

        rig.Host.Run(rig.Ui.Show(default));
        Assert.Equal(1, returns);
        Assert.Contains(rig.Menu.MainHudController.PlayButton, Sight.Buttons);
    }

    [Fact]
    public void Icons_that_come_after_the_start_shrink_the_columns_clear_of_the_play_button_and_grow_back_when_they_go()
    {
        using var rig = new MenuRig().AtRest();
        var hud = rig.Menu.MainHudController;
        // Eight icons of 160 need 1280 units of height before any spacing, more than the left
        // column has free, and the high order numbers are there to put them at its end, nearest
        // the play button.
        var late = Enumerable.Range(0, 8)
            .Select(index => hud.Icons.Add(new Node($"LateIcon{index}").Sized(160, 160), HomeIconSide.Left, order: 1000 + index))
            .ToList();
        rig.Host.Advance(0.5);

        Assert.True(hud.Icons.Left.Scale.Y < 1);
        var play = hud.PlayButton.WorldRect;
        // Top is the upper edge and Y the lower one. An icon fails when the two vertical spans
        // overlap, whatever its horizontal place; merely touching edges pass.
        Assert.All(late, icon => Assert.False(
            icon.WorldRect.Y < play.Top && icon.WorldRect.Top > play.Y, $"{icon.Name} reaches into the play button"));

        // Inactive icons must stop counting towards the column's height, and the scale has to
        // return to exactly 1, not just close to it.
        late.ForEach(icon => icon.Active = false);
        rig.Host.Advance(0.5);
        Assert.Equal(1, hud.Icons.Left.Scale.Y);
    }

    [Fact]
    public void A_lifted_counter_stays_above_a_popup_until_the_reset()
    {
        using var rig = new MenuRig().AtRest();
        // Back on the resting home screen opens the quit popup, which covers the counters, so a
        // counter listed among the buttons afterwards must have been lifted above it.
        rig.Driver.Play("back\nwait 1");

        Broker.Publish(HudItemVisibilityChanged.GetSpecificResourceVisible(ResourceType.Coin, "Test"));
        Assert.Equal(["CoinCounter"], Sight.Buttons.OfType<BalanceCounter>().Select(counter => counter.Name));

        Broker.Publish(HudItemVisibilityChanged.GetReset());
        Assert.Empty(Sight.Buttons.OfType<BalanceCounter>());
    }

    [Fact]
    public void The_settings_switch_the_music_copy_the_id_and_show_only_links_that_are_set()
    {
        using var rig = new MenuRig().AtRest();
        var audio = rig.Driver.Get<AudioManager>();

        rig.Driver.Play("tap SettingsButton\nwait 1\ntap MusicButton\ntap CopyButton\ntap DiscordButton");

        // One tap on the music button turns the music off and must leave the sound effects on.
        Assert.Equal((false, true), (audio.IsMusicActive, audio.IsSoundActive));
        Assert.Equal(rig.Driver.Get<PlatformManager>().AccountId, rig.Host.Clipboard);
        Assert.Equal([MenuRig.ChatPage], rig.Host.OpenedUrls);
        // This rig is given no links for the terms or the video channel, so their buttons must be
        // missing altogether rather than shown without a target.
        Assert.Empty(Sight.Named("TosButton").Concat(Sight.Named("YoutubeButton")));
        Assert.Empty(Sight.Named("VibrationButton"));
        rig.Driver.Play("tap PlayerNamePopupButton\nuntil PlayerNamePopupView");
    }

    [Fact]
    public void With_every_page_listed_the_settings_show_their_panels_whole_above_the_bar_and_scroll_to_the_rows_under_it()
    {
        using var rig = new MenuRig(links: ["facebook", "instagram", "tikTok", "twitter", "youtube", "terms", "privacy"]).AtRest();
        rig.Driver.Play("tap SettingsButton\nwait 1");
        var screen = Sight.Named(nameof(SettingsScreenView)).Single();
        var panel = Sight.Named("Come and say hello!").Single().Parent!;

        // A tap on either of the panel's lower corners lands on the screen, not on the bar over it.
        var rect = panel.WorldRect;
        // The corners are tested 0.05 world units inside the panel, right of the left corner and
        // left of the right one, and a little upwards, because a point exactly on the edge could
        // miss the panel.
        foreach (var corner in new[] { new Vector2(rect.Left, rect.Bottom), new Vector2(rect.Right, rect.Bottom) })
        {
            var hit = Input.HitTest(Camera.WorldToScreen(corner + new Vector2(corner.X < rect.Center.X ? 0.05f : -0.05f, 0.05f)));
            Assert.True(hit?.IsWithin(screen) == true, $"The corner {corner} of the pages' panel lies under {hit?.HierarchyPath ?? "nothing"}.");
        }

        // Position 0 is the lower end of the scroll, which brings the rows hidden by the bar
        // within reach of the taps.
        Sight.Named("SettingsScroll").OfType<ScrollView>().Single().VerticalPosition = 0;
        rig.Driver.Play("wait 0.2\ntap TosButton\ntap PrivacyButton\ntap DeleteAccountButton\nuntil DeleteUserConfirmationPopupView");
        Assert.Equal(["https://example.test/terms", "https://example.test/privacy"], rig.Host.OpenedUrls);
    }
}
