using System.Globalization;
using Kelbrine.Config;
using Kelbrine.Foundation;
using Kelbrine.Meta.Episodes;
using Kelbrine.Meta.Events;
using Kelbrine.Meta.Events.Champions;
using Kelbrine.UI;

namespace Kelbrine.Meta.MainMenu;

/// <summary>The HUD of the home screen: the counters, the features' widgets, and the play and episode buttons.</summary>
public sealed class MainHudController : Node, IDisposable
{
    public const float ButtonHeight = 176;
    public const float EpisodeButtonWidth = 344;

    /// <summary>How far a floating note stands to the right of the play button, or to the left of the episode button.</summary>
    public const float NoteOffset = 75;

    private const float ExtraButtonWidth = 120;
    private const float RankPlateWidth = 296;
    private const float RankPlateHeight = 88;
    private const string ActionSource = "MainScreen";

    /// <summary>Everything that is used in a level lands on the play button.</summary>
    private static readonly ResourceType[] LevelResources =
    [
        ResourceType.BoosterHammer, ResourceType.BoosterHorizontal, ResourceType.BoosterVertical, ResourceType.BoosterShuffle,
        ResourceType.PreLevelLineBreaker, ResourceType.PreLevelBomb, ResourceType.PreLevelColorBomb,
        ResourceType.UnlimitedPreLevelLineBreaker, ResourceType.UnlimitedPreLevelBomb, ResourceType.UnlimitedPreLevelColorBomb,
        ResourceType.UnlimitedDoubleReward, ResourceType.SuperColorTwist,
    ];

    private readonly DisposableBag _subscriptions = new();
    private IChampionsLeagueManager? _championsLeague;
    private HudState _hudState = HudState.Visible;
    private HudState _previewState = HudState.Hidden;

    public MainHudController()
    {
        this.Stretched().AddComponent(new SafeArea());
        BalanceCounter[] counters =
        [
            new(ResourceType.Life, ActionSource, 268),
            new(ResourceType.Coin, ActionSource, 276),
            new(ResourceType.Star, ActionSource, 212),
        ];
        ResourceTargets =
        [
            .. counters.Select(counter => counter.Target),
            new(ResourceType.UnlimitedLife, counters[0].Target.Target),
            .. LevelResources.Select(type => new ResourceTarget(type, PlayButton.Body)),
        ];

        var topBar = new Sprite("menu/header").Banded(1, MenuLayout.TopBarHeight)
            .With(new TopBar())
            .With(new Row(20) { Children = counters }.At(-2, 12));
        var top = new Node("Top").Banded(1, 0).With(GoalBarArea.Pinned(Anchor.Top, 0, -MenuLayout.TopBarHeight - 8), topBar);
        ActionArea = new Row(24) { PlayButton, EpisodeButton }.Pinned(Anchor.Bottom, 0, MenuLayout.BottomBarHeight + 72);
        Icons.Add(ProfilePicture, HomeIconSide.Left, order: int.MinValue);

        // The league's rank stands on a plate over the middle of the two buttons, and moves with them.
        ChampionsRankText = Texts.Outlined(width: 112, height: 56, size: 44);
        ChampionsRankText.Wraps = false;
        ChampionsRankPlate = ActionArea.Add(new Sprite("events/league-hud", RankPlateWidth, RankPlateHeight)
        {
            Name = "ChampionsRankPlate",
            IgnoresLayout = true,
        }
            .At(0, (ButtonHeight / 2) + (RankPlateHeight / 2) + 8)
            .With(
                Sprite.Icon("resources/trophy", 52).At((-RankPlateWidth / 2) + 40, 4),
                new Row(8) { Texts.Outlined("champions.hud.rank", height: 48, size: 32), ChampionsRankText }.At(36, 2))
            .Inactive());
        this.With(Icons, top, ActionArea, RewardFromPoint, RewardTextFromPoint, PreviewCloseButton);

        AnimatorController = new HudAnimatorController(
            this,
            PreviewCloseButton,
            (top, new Vector2(0, 480)),
            (Icons.Left, new Vector2(-280, 0)),
            (Icons.Right, new Vector2(280, 0)),
            (ActionArea, new Vector2(0, -560)));
    }

    public HudAnimatorController AnimatorController { get; }

    public PlayButton PlayButton { get; } = new();

    /// <summary>The story gives it its face and its action, and switches it on.</summary>
    public KBRButton EpisodeButton { get; } =
        new KBRButton().Named(nameof(EpisodeButton)).Sized(EpisodeButtonWidth, ButtonHeight).Inactive();

    public KBRButton PreviewCloseButton { get; } =
        Buttons.Picture("ui/close", 128).Named(nameof(PreviewCloseButton)).Anchored(Anchor.TopRight, -96, -104).Inactive();

    public Row ActionArea { get; }

    /// <summary>Under the counters, for a wide widget of up to <see cref="MenuLayout.GoalBarHeight"/> in height.</summary>
    public Column GoalBarArea { get; } = new();

    /// <summary>The two columns at the sides, for the icons of events and offers.</summary>
    public HomeIcons Icons { get; } = new();

    public PlayerProfileButton ProfilePicture { get; } = new(HomeIcons.IconWidth - 24) { Name = "PlayerProfileButton" };

    /// <summary>The player's place in the champions league; empty, and its plate hidden, without a place.</summary>
    public KBRText ChampionsRankText { get; }

    public Node ChampionsRankPlate { get; }

    public IReadOnlyList<ResourceTarget> ResourceTargets { get; }

    public CoinRewardAmountConfiguration LevelRewardCoinAmounts => CoinRewardAmountConfiguration.LevelReward;

    public Node RewardFromPoint { get; } = new Node(nameof(RewardFromPoint)).At(0, -64);

    public Node RewardTextFromPoint { get; } = new Node(nameof(RewardTextFromPoint)).At(-176, -32);

    /// <summary>The parent of flying rewards.</summary>
    public Node HudWorldCanvasTransform => this;

    /// <param name="championsLeague">None in a build without the league.</param>
    public void Activate(FlyTweenManager flyTweens, IEnumerable<FlightPool> featureFlights, IChampionsLeagueManager? championsLeague = null)
    {
        _championsLeague = championsLeague;
        var pools = new MapSceneFlyTweenPoolHandler(featureFlights);
        flyTweens.Register(pools);
        _subscriptions.Add(new Disposable(() => flyTweens.UnRegister(pools)));
        _subscriptions.Add(Broker.Subscribe<HudItemVisibilityChanged>(OnHudItemVisibilityChanged));
        _subscriptions.Add(Broker.Subscribe<HudItemEnabilityChanged>(
            change => GetResourceTarget(change.HudItemType)?.Display?.SetButtonEnabled(change.IsEnabled)));
        _subscriptions.Add(Broker.Subscribe<ChampionsRankChanged>(change => SetChampionsRank(change.Rank)));
        PreviewCloseButton.Clicked += () => TryGoBack();
    }

    public ResourceTarget? GetResourceTarget(ResourceType type) => ResourceTargets.FirstOrDefault(target => target.Type == type);

    /// <summary>Ends a running episode preview; false when there is none.</summary>
    public bool TryGoBack()
    {
        if (_previewState != HudState.Visible)
        {
            return false;
        }

        Broker.Publish(new Episodes.EpisodePreviewEnd());
        return true;
    }

    /// <summary>Shows the player's place in the champions league; a place below 1 leaves the text empty and the plate hidden.</summary>
    public void SetChampionsRank(int rank)
    {
        ChampionsRankText.Text = rank < 1 ? "" : rank.ToString(CultureInfo.InvariantCulture);
        ChampionsRankPlate.Active = rank >= 1;
    }

    /// <summary>
    /// For pictures of the scene: the league's button alone, widened, while the league would take the player; both buttons
    /// in the league's look while the player races in it; else the play button alone, widened.
    /// </summary>
    public void RefreshButtonsForPosterMode()
    {
        var league = _championsLeague is { } manager && manager.ManagerState.IsReady() ? manager : null;
        var display = EpisodeButton.Find<EpisodeDisplay>();
        if (league is { CanTakePart: true })
        {
            (PlayButton.Active, EpisodeButton.Active) = (false, true);
            display?.InitializeClState(true);
            EpisodeButton.Size += new Vector2(ExtraButtonWidth, 0);
        }
        else if (league is { IsInEvent: true })
        {
            (PlayButton.Active, EpisodeButton.Active) = (true, true);
            display?.InitializeClState(true);
        }
        else
        {
            (EpisodeButton.Active, PlayButton.Active) = (false, true);
            PlayButton.Size += new Vector2(ExtraButtonWidth, 0);
        }
    }

    public async Task Hide(CancellationToken token)
    {
        if (_hudState.TryChangeTo(HudState.Hidden))
        {
            Broker.Publish(new HudWillBeHidden());
            await AnimatorController.Hide(token);
        }
    }

    public async Task Show(CancellationToken token)
    {
        if (!_hudState.TryChangeTo(HudState.Visible))
        {
            return;
        }

        await AnimatorController.Show(token);
        if (_hudState == HudState.Visible)
        {
            Broker.Publish(new HudIsVisible());
        }
    }

    public Task HidePreviewMode(CancellationToken token) =>
        _previewState.TryChangeTo(HudState.Hidden) ? AnimatorController.HidePreview(token) : Task.CompletedTask;

    public Task ShowPreviewMode(CancellationToken token) =>
        _previewState.TryChangeTo(HudState.Visible) ? AnimatorController.ShowPreview(token) : Task.CompletedTask;

    public void Dispose() => _subscriptions.Dispose();

    private void OnHudItemVisibilityChanged(HudItemVisibilityChanged change) =>
        ResourceTargets.ForEach(
            target => target.BringToFront(change.VisibleResources.Contains(target.Type), change.ActionSource));
}
