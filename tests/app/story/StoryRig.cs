/*
 * Wraps a PlayerRig that shows the real main menu and gives the story tests short actions and
 * comparable snapshots. The constructor turns a wished number of stars into a player level,
 * registers the menu scene and settles with GoHome. Actions tap what a player would tap, and then
 * wait for a saved result, a closed popup or a calm menu, depending on how far the caller wants
 * the sequence to run. State joins progress, visible items and inventory into one string, so that
 * two runs can be compared at once.
 */
using Autofac;
using Kelbrine.Config;
using Kelbrine.Foundation;
using Kelbrine.Meta.Episodes;
using Kelbrine.Meta.MainMenu;
using Kelbrine.Playtest;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.App.Tests;

/// <summary>The real game in its main menu, with a given number of stars earned.</summary>
internal sealed class StoryRig : IDisposable
{
    private readonly PlayerRig _player;

    /// <param name="stars">Given the episodes in their order.</param>
    public StoryRig(Func<IReadOnlyList<EpisodeData>, int> stars)
    {
        // The episodes are loaded here once more because the star count has to be known before the
        // game is built.
        var collection = EpisodeFiles.LoadCollection();
        collection.Initialize();
        // A player has one star for each level won, so 5 stars need level 6.
        _player = new PlayerRig(stars(collection.EpisodeDataList) + 1, builder =>
        {
            builder.RegisterScene<MainSceneController>(ILoadingManager.SceneMain);
            WithStartRewards(builder);
        });
        GoHome();
    }

    public GameDriver Driver => _player.Driver;
    public HeadlessHost Host => Driver.Host;
    public EpisodeManager Episodes => Driver.Get<EpisodeManager>();
    public PopupManager Popups => Driver.Get<PopupManager>();
    public EpisodeData Active => Episodes.GetActiveEpisode();
    public int Stars => _player[ResourceType.Star];

    /// <summary>
    /// Looked up anew on each call, because a transition, preview or restart replaces the scene;
    /// Single throws unless exactly one is live.
    /// </summary>
    public static EpisodeSceneRoot Scene => Stage.Root.FindAll<EpisodeSceneRoot>().Single(scene => scene.IsLive);

    /// <summary>The progress, the items on show and the whole inventory.</summary>
    public string State => $"{Active.Name} {Episodes.GetCompletedEpisodeTaskCount()} | {Scene.Name}: {ShownItems} | {Inventory}";

    /// <summary>
    /// Judged by what is in sight and not by saved progress, so State exposes a scene that
    /// disagrees with the completed tasks.
    /// </summary>
    public static string ShownItems => string.Join(' ', Scene.SceneItems.Where(IsShown).Select(item => item.TemplateName));

    /// <summary>Without what runs out with time.</summary>
    public string Inventory => string.Join(' ', Enum.GetValues<ResourceType>()
        .Where(type => type < ResourceType.UnlimitedLife).Select(type => $"{type}={_player[type]}"));

    /// <summary>
    /// The locks are independent of each other, so each is checked, and the button must be
    /// reachable and not merely present under something else.
    /// </summary>
    private bool IsHome => !Popups.IsAnyPopUpOpened && !Popups.IsQueueLocked && !KBRButton.IsInputLocked
        && !BackButtonLockUtility.IsInputLocked && Sight.Named("EpisodeButton").Any(Sight.IsReachable);

    public static int FirstEpisode(IReadOnlyList<EpisodeData> episodes) => episodes[0].GetTotalStarRequirement();

    public static int WholeStory(IReadOnlyList<EpisodeData> episodes) =>
        episodes.Sum(episode => episode.GetTotalStarRequirement());

    /// <summary>The server switches them on, and these games never reach it.</summary>
    public static void WithStartRewards(ContainerBuilder builder) =>
        builder.RegisterDecorator<IFeatureFlagsManager>((_, _, flags) => new StartRewardFlags(flags));

    public void KillAndStart()
    {
        _player.KillAndStart();
        GoHome();
    }

    public StoryPopup OpenPopup()
    {
        Driver.Tap("EpisodeButton");
        var popup = Driver.UntilPopup<StoryPopup>();
        Host.Advance(0.4);
        return popup;
    }

    /// <summary>Taps the first task that can be bought, and returns as soon as it is saved.</summary>
    public void BuyNextTask()
    {
        var done = Episodes.GetCompletedEpisodeTaskCount();
        Host.Tap(OpenPopup().View.FindAll<StoryTaskItemView>().First(row => row.CanBeCompleted).CompleteTaskButton);
        // Waits for the count to rise and not for the sequence to end, which lets a caller
        // interrupt the sequence.
        Driver.Until(() => Episodes.GetCompletedEpisodeTaskCount() > done, "the purchase");
    }

    public void SpendAll()
    {
        OpenPopup();
        Driver.Tap("SpendAllButton");
        // The popup can close before the tasks have all been counted, so a caller that needs a
        // certain count has to wait for it.
        Driver.Until(() => Popups.GetPopup<StoryPopup>() is null, "the purchase");
    }

    public void GoToNextEpisode()
    {
        Driver.Tap("EpisodeButton");
        Driver.TapWhenReady("RedButton");
        GoHome();
    }

    /// <summary>Claims whatever is offered, until the menu stands with no lock held.</summary>
    public void GoHome()
    {
        // Four calm quarter seconds in a row are needed, and one busy step sets the count back to
        // 0. This bridges the short gaps between one popup or sequence and the next.
        for (var (calm, end) = (0, Time.Real + 2 * GameDriver.PatienceSeconds); calm < 4; calm = IsHome ? calm + 1 : 0)
        {
            // The condition is repeated so that the summary is built only when the time has run
            // out.
            Assert.True(Time.Real < end, Time.Real < end ? null : Dump.Summary(Driver));
            Host.Advance(0.25);
            // Answers the topmost popup with the last button after sorting. False sorts before
            // true, so a CloseButton comes last and is preferred; without one, the last button in
            // sight order is tapped.
            if (Popups.DisplayedPopups is [.., var popup]
                && Sight.Buttons.Where(button => button.IsWithin(popup.View)).OrderBy(button => button.Name == "CloseButton")
                    .ToList()
                    is [.., var answer])
            {
                Host.Tap(answer);
            }
        }
    }

    public void Dispose() => _player.Dispose();

    /// <summary>
    /// An item's node can exist without showing anything, so a drawable in sight within it is
    /// required.
    /// </summary>
    private static bool IsShown(BaseEpisodeSceneItem item) =>
        Sight.Nodes.Any(node => node is Drawable && node.IsWithin(item.Node));

    private sealed class StartRewardFlags(IFeatureFlagsManager flags) : IFeatureFlagsManager
    {
        public ManagerState ManagerState => flags.ManagerState;

        public bool IsCore => true;

        /// <summary>
        /// Forces a single feature on and passes other questions to the wrapped manager.
        /// </summary>
        public bool IsFeatureEnabled(FeatureFlag feature) =>
            feature == FeatureFlag.EpisodeStartReward || flags.IsFeatureEnabled(feature);
    }
}
