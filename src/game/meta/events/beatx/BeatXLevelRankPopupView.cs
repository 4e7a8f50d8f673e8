using System.Globalization;
using Kelbrine.Config;
using Kelbrine.Foundation;
using Kelbrine.Meta.Teams;
using Kelbrine.UI;

namespace Kelbrine.Meta.Events.BeatX;

/// <summary>The race's board, as a popup: for a look while it runs, or to claim once it has ended.</summary>
public sealed class BeatXLevelRankPopupData(bool forClaim, bool alreadyShown) : PopupData("BeatXLevelRankPopup", showDarkinator: false)
{
    public bool IsForClaim { get; set; } = forClaim;

    /// <summary>The opener's note that the race was already shown in this run; the popup does not read it.</summary>
    public bool AlreadyShown { get; set; } = alreadyShown;
}

/// <summary>
/// The race: one lane for the player and one for each rival, a horse in each that stands as far along the track as its
/// racer has beaten levels and gallops on from where it last stood, the time left, the three prize chests and the
/// buttons; once the race is over, the player's place and its prize.
/// </summary>
public sealed partial class BeatXLevelRankPopupView : PopupView
{
    public const int CompetitorCount = 7;

    public const float LaneHeight = BeatXLaneLayout.LaneHeight;
    private const float LaneWidth = BeatXLaneLayout.LaneWidth;

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("BeatXLevelRankPopupView");

    private readonly BeatXLaneLayout _lanes = new(ContentScale());
    private const float MenuX = (LaneWidth / 2) - (BeatXLaneLayout.MenuWidth / 2) - 8;

    private readonly List<Node> _menus = [];
    private int _playerRank;
    private readonly PopupFrame _frame;
    private CancellationTokenSource? _disposeTokenSource = new();
    private float _moveStep;
    private bool _wasClaimSetupDone;
    private bool _eventIsFinished;
    private List<ResourceData>? _chestRewards;

    public BeatXLevelRankPopupView()
    {
        _frame = new PopupFrame("popup.beatx.rank.title", CloseButton);
        InfoButtonBack = new Node("InfoButtonBack").Sized(104, 104).With(new Sprite("fx/glow", 128, 128), InfoButton);
        Track = new Node("Track").Sized(LaneWidth, LaneHeight * (CompetitorCount + 1));
        StartWaypoint = Track.Add(new Node("StartWaypoint").At(_lanes.TrackStart, 0));
        GoalWaypoint = Track.Add(new Node("GoalWaypoint").At(BeatXLaneLayout.GoalX, 0));
        GoalWaypointAfterWin = Track.Add(new Node("GoalWaypointAfterWin").At(BeatXLaneLayout.AfterWinX, 0));
        for (var index = 0; index < CompetitorCount; index++)
        {
            Competitors.Add(Competitor(index));
        }

        var own = _lanes.Build($"Lane{CompetitorCount}", "events/row-own", "horse-red");
        (PlayerLane, PlayerHorse, PlayerHorseAnimator, PlayerProgress) = (own.Lane, own.Horse, own.HorseAnimator, own.Progress);
        (PlayerName, PlayerTeam, PlayerBadge, PlayerTeamSection) = (own.Name, own.Team, own.TeamBadge, own.TeamSection);
        (PlayerRankText, PlayerBadgeAnimation, PlayerContext) = (own.RankText, own.BadgeGlow, own.Context);
        PlayerBadges.AddRange(own.Badges);
        _menus.Add(own.Menu);
        playerUpdateListener = PlayerLane.AddComponent(new PlayerUpdateListener(PlayerName, PlayerTeam, PlayerTeamSection, PlayerBadge, PlayerContext));

        (ShowTooltipFirstChest, TooltipCenterFirstChest) = PrizeChest(1, ResourceType.ChestBeatXGold);
        (ShowTooltipSecondChest, TooltipCenterSecondChest) = PrizeChest(2, ResourceType.ChestBeatXSilver);
        (ShowTooltipThirdChest, TooltipCenterThirdChest) = PrizeChest(3, ResourceType.ChestBeatXBronze);
        PrizeChests = new Row(16).With(ShowTooltipFirstChest, ShowTooltipSecondChest, ShowTooltipThirdChest);

        EventFinishedRanks = [.. Enumerable.Range(1, 3).Select(place => Sprite.Icon($"events/rank-{place}-numbered", 96).Named($"FinishedRank{place}"))];
        // Once the race is over, the prize chests at the top keep only the chest of the player's place.
        ChestIcons = [ShowTooltipFirstChest, ShowTooltipSecondChest, ShowTooltipThirdChest];
        NoReward.SetWithLocalization("popup.beatx.rank.noReward");
        var places = new Node("Places").Sized(96, 112).With([.. EventFinishedRanks]);
        PlaceRow = new Row(32).With(places, TopRewardRewardView);
        var glow = new Sprite("fx/glow", 600, 260) { IgnoresLayout = true };
        glow.AddComponent(new ClipPlayer { AutoPlay = new Clip(1.2f).Fade(glow, (0, 0.45f), (0.6f, 1), (1.2f, 0.45f)).Loop() });
        ClaimButtonAnimation = glow;
        ClaimRoot = new Node("ClaimButtonRoot").Sized(Buttons.Width, Buttons.Height).With(ClaimButtonAnimation, ClaimButton);
        EventFinishedRoot = new Column(16).With(
            Panels.Inset().With(new Column(8)
            {
                Texts.Heading("popup.beatx.rank.finished"), PlaceRow, NoReward, CountDownAfterEventFinished,
            }),
            ClaimRoot);
        ButtonHolder = new Row(24).With(ConfirmButton, PlayButton);
        ItemsToHideOnFinished = [PlayButton, ClaimRoot, PlaceRow, CountDown];
        ItemsToHideUnderLevel15InClaim = [ClaimRoot, PlaceRow];
        ToHideOnClaim = [PlayButton, CountDown];
        Content = _frame;
    }

    public event Action? CloseButtonClicked;

    public event Action? ConfirmButtonClicked;

    public event Action? InfoButtonClicked;

    public event Action? ClaimButtonClicked;

    public event Action? PlayButtonClicked;

    public event Action<int, Node>? ShowTooltipButtonClicked;

    public KBRButton CloseButton { get; } = Buttons.Close();

    public TextButton ConfirmButton { get; } = Buttons.Secondary("continue", 280).Named("ConfirmButton");

    public TextButton ClaimButton { get; } = Buttons.Primary("tournament.claim.popup.button").Named("ClaimButton");

    public KBRButton InfoButton { get; } = Buttons.Info(80);

    public TextButton PlayButton { get; } = Buttons.Primary("play", 280).Named("BeatXPlayButton");

    public KBRButton ShowTooltipFirstChest { get; }

    public KBRButton ShowTooltipSecondChest { get; }

    public KBRButton ShowTooltipThirdChest { get; }

    public Node TooltipCenterFirstChest { get; }

    public Node TooltipCenterSecondChest { get; }

    public Node TooltipCenterThirdChest { get; }

    public Vector2 TooltipOffset { get; init; } = new(0, -24);

    public Node TooltipParent => this;

    public Node Canvas => this;

    public Node InfoButtonBack { get; }

    public Node ButtonHolder { get; }

    public Node PrizeChests { get; }

    public IReadOnlyList<Node> ItemsToHideUnderLevel15InClaim { get; }

    public IReadOnlyList<Node> ItemsToHideOnFinished { get; }

    public IReadOnlyList<Node> ToHideOnClaim { get; }

    /// <summary>The whole content, scaled down where the screen is wide.</summary>
    public Node Content { get; }

    public Node Track { get; }

    public Node StartWaypoint { get; }

    public Node GoalWaypoint { get; }

    public Node GoalWaypointAfterWin { get; }

    public Node PlayerLane { get; }

    /// <summary>The player's place, by which the player's lane stands among the rivals'.</summary>
    public int PlayerRank => _playerRank;

    public Node PlayerHorse { get; }

    public Animator PlayerHorseAnimator { get; }

    public List<RankBadges> PlayerBadges { get; } = [];

    public KBRText PlayerRankText { get; }

    public Node PlayerBadgeAnimation { get; }

    public KBRText PlayerName { get; }

    public KBRText PlayerTeam { get; }

    public KBRText PlayerProgress { get; }

    public Node PlayerTeamSection { get; }

    public TeamBadgeComponent PlayerBadge { get; }

    /// <summary>A tap on the player's lane offers the player's own profile.</summary>
    public LeaderboardContext PlayerContext { get; }

    /// <summary>Keeps the player's name and team current while the race is shown.</summary>
    public PlayerUpdateListener playerUpdateListener { get; }

    public List<CompetitorDisplay> Competitors { get; } = [];

    public Node ClaimButtonAnimation { get; }

    public Node ClaimRoot { get; }

    public KBRText ClaimText => ClaimButton.Label;

    public KBRText ContiueText => ConfirmButton.Label;

    public KBRText PlayText => PlayButton.Label;

    public Node EventFinishedRoot { get; }

    public IReadOnlyList<Node> EventFinishedRanks { get; }

    public IReadOnlyList<Node> ChestIcons { get; }

    public Node PlaceRow { get; }

    public KBRText NoReward { get; } = Texts.Body(width: 560);

    public ResourceItemView TopRewardRewardView { get; } = new(112);

    public TimerPill CountDown { get; } = new();

    public KBRText LoadingIcon { get; } = Texts.Caption("tournament.rank.loading", height: 64);

    public Node ContentSlider => Track;

    public TimerPill CountDownAfterEventFinished { get; } = new();

    public CountDownDisplay CountDownDisplay => CountDown.Display;

    public CountDownDisplay CountDownDisplayAfterEventFinished => CountDownAfterEventFinished.Display;

    /// <summary>The content's scale for a screen of this height over width: whole from 1.8 up, 0.78 at 1.75 and below.</summary>
    public static float AdjustAspectRatio(float aspect) => aspect switch
    {
        <= 1.75f => 0.78f,
        >= 1.8f => 1,
        _ => 0.78f + (0.22f * (aspect - 1.75f) / 0.05f),
    };

    /// <summary>
    /// The scale that the content takes on this screen. What limits the race is the canvas's height measured in widths
    /// of the narrowest canvas. The canvas keeps its height on every shape of screen, so a wide screen leaves the race
    /// as much room as a tall one, and the race, with its timer and buttons, is drawn whole.
    /// </summary>
    public static float ContentScale() => ContentScale(UiCanvas.Height / UiCanvas.NarrowestWidth);

    /// <summary>The scale for a canvas of this height over the width that the popups are laid out for.</summary>
    public static float ContentScale(float aspect) => aspect > 1.8f ? 1 : AdjustAspectRatio(aspect);

    public override void Dispose()
    {
        base.Dispose();
        _disposeTokenSource?.Cancel();
        _disposeTokenSource?.Dispose();
        _disposeTokenSource = null;
    }

    public void SetTimer(float secondsLeft)
    {
        CountDownDisplay.SetCountDown(secondsLeft);
        CountDownDisplay.SetDisplayActive(true);
        CountDownDisplayAfterEventFinished.SetCountDown(secondsLeft);
        CountDownDisplayAfterEventFinished.SetDisplayActive(true);
    }

    /// <summary>Fills the player's lane, or the first free lane of a rival; a rival with no lane left is not drawn.</summary>
    public void SetupPlayer(BeatXRacer row, TeamsCollection? teamsCollection, CancellationToken cancellationToken)
    {
        if (row.IsMe)
        {
            SetupMe(row, teamsCollection, cancellationToken);
            _playerRank = row.Rank;
            ActivateBadgeForRank(row.Rank, PlayerBadges, PlayerRankText);
            PlayerBadgeAnimation.Active = row.Rank < 4;
            return;
        }

        if (Competitors.Find(display => !display.IsHorseActive) is not { } display)
        {
            Logger.Debug($"No lane left for {row.Id}; the race shows the first {CompetitorCount} rivals only.");
            return;
        }

        SetupCompetitor(row, display, teamsCollection, cancellationToken);
        display.CompetitorBadgeAnimation.Active = row.Rank < 4;
        display.IsHorseActive = true;
    }

    public void SetupMe(BeatXRacer row, TeamsCollection? teamsCollection, CancellationToken cancellationToken)
    {
        PlayerName.SetPlayerTextCut(row.Name);
        PlayerProgress.Text = row.Level.ToString("0", CultureInfo.InvariantCulture);
        PlayerTeamSection.Active = ShowTeam(row, PlayerTeam, PlayerBadge, teamsCollection, cancellationToken);
        PlayerContext.SetData(row.Row, ContextSource.BeatXLevels);
        playerUpdateListener.Setup(teamsCollection);
    }

    public void SetupCompetitor(BeatXRacer row, CompetitorDisplay display, TeamsCollection? teamsCollection, CancellationToken cancellationToken)
    {
        (display.AccountId, display.Rank) = (row.Id, row.Rank);
        display.Lane.Active = display.Horse.Active = display.NameBox.Active = true;
        display.Name.SetPlayerTextCut(row.Name);
        display.Progress.Text = row.Level.ToString("0", CultureInfo.InvariantCulture);
        ActivateBadgeForRank(row.Rank, display.Badges, display.RankText);
        display.TeamSection.Active = ShowTeam(row, display.Team, display.TeamBadge, teamsCollection, cancellationToken);
        display.Context.SetData(row.Row, ContextSource.BeatXLevels);
    }

    /// <summary>The medal of the place among the first three, each showing the number; other places show the number alone.</summary>
    public static void ActivateBadgeForRank(int rank, List<RankBadges> badges, KBRText? plainRank = null)
    {
        for (var index = 0; index < badges.Count; index++)
        {
            badges[index].Badge.Active = rank == index + 1;
            badges[index].Label.Text = rank.ToString("0", CultureInfo.InvariantCulture);
        }

        if (plainRank is not null)
        {
            plainRank.Text = rank.ToString("0", CultureInfo.InvariantCulture);
            plainRank.Active = rank > badges.Count;
        }
    }

    /// <summary>
    /// Stands the lanes in the order of their places, the player's among the rivals' where its place puts it, from the
    /// first at the top; the lanes that no racer holds go below them all.
    /// </summary>
    public void OrderLanes()
    {
        var lanes = Competitors
            .Select((display, index) => (display.Lane, Menu: _menus[index], Rank: display.IsHorseActive ? display.Rank : int.MaxValue))
            .Append((Lane: PlayerLane, Menu: _menus[^1], Rank: _playerRank > 0 ? _playerRank : int.MaxValue - 1))
            .OrderBy(lane => lane.Rank);
        foreach (var ((lane, menu, _), index) in lanes.Select((lane, index) => (lane, index)))
        {
            lane.Position = new Vector2(0, LaneY(index));
            menu.Position = new Vector2(MenuX, LaneY(index));
        }
    }

    /// <summary>The loading note while the board is read, the race once it is there.</summary>
    public void ShowContent(bool show)
    {
        LoadingIcon.Active = !show;
        ContentSlider.Active = show;
    }

    public void HideCompetitors()
    {
        foreach (var display in Competitors)
        {
            display.Horse.Active = false;
        }
    }

    protected override Node Build()
    {
        SetupView();
        PlayText.SetWithLocalization("play");
        ContiueText.SetWithLocalization("continue");
        CloseButton.Clicked += () => CloseButtonClicked?.Invoke();
        ConfirmButton.Clicked += () => ConfirmButtonClicked?.Invoke();
        InfoButton.Clicked += () => InfoButtonClicked?.Invoke();
        ClaimButton.Clicked += () => ClaimButtonClicked?.Invoke();
        PlayButton.Clicked += () => PlayButtonClicked?.Invoke();
        ShowTooltipFirstChest.Clicked += () => ShowTooltipButtonClicked?.Invoke(1, TooltipCenterFirstChest);
        ShowTooltipSecondChest.Clicked += () => ShowTooltipButtonClicked?.Invoke(2, TooltipCenterSecondChest);
        ShowTooltipThirdChest.Clicked += () => ShowTooltipButtonClicked?.Invoke(3, TooltipCenterThirdChest);
        EventFinishedRoot.Active = ClaimButtonAnimation.Active = LoadingIcon.Active = false;
        _frame.Decorate(InfoButtonBack.Anchored(Anchor.TopLeft, 24, -24));
        foreach (var display in Competitors)
        {
            Track.Add(display.Lane);
        }

        Track.Add(PlayerLane);

        // Each lane's context menu stands over the lanes, at the right of its own, so no other lane covers it.
        _menus.ForEach(menu => Track.Add(menu));
        OrderLanes();

        return _frame.With(
            new Row(24) { CountDown, new Spring(), PrizeChests }.Sized(LaneWidth, 136),
            LoadingIcon,
            Track,
            EventFinishedRoot,
            ButtonHolder);
    }

    private void SetupView()
    {
        var scale = ContentScale();
        if (scale < 1)
        {
            Content.Scale = new Vector2(scale);
        }
    }

    private static bool ShowTeam(
        BeatXRacer row, KBRText teamName, TeamBadgeComponent badge, TeamsCollection? teamsCollection, CancellationToken cancellationToken)
    {
        if (row is not { Team: { } team, TeamName: { Length: > 0 } name } || teamsCollection is null)
        {
            return false;
        }

        teamName.SetPlayerText(name);
        badge.SetData(team, teamsCollection, cancellationToken).Forget();
        badge.Active = true;
        return true;
    }

    private float LaneY(int index) => (Track.Size.Y / 2) - (LaneHeight * (index + 0.5f));

    private CompetitorDisplay Competitor(int index)
    {
        var lane = _lanes.Build($"Lane{index}", "events/row", BeatXLaneLayout.HorseArt(index));
        _menus.Add(lane.Menu);
        lane.Lane.Active = lane.Horse.Active = false;
        return new CompetitorDisplay
        {
            Name = lane.Name,
            Team = lane.Team,
            Progress = lane.Progress,
            TeamBadge = lane.TeamBadge,
            Horse = lane.Horse,
            NameBox = lane.NameBox,
            HorseAnimator = lane.HorseAnimator,
            Badges = lane.Badges,
            RankText = lane.RankText,
            TeamSection = lane.TeamSection,
            CompetitorBadgeAnimation = lane.BadgeGlow,
            Lane = lane.Lane,
            Context = lane.Context,
        };
    }

    private static (KBRButton Button, Node Center) PrizeChest(int place, ResourceType chest)
    {
        var center = new Node("TooltipCenter").Sized(8, 8).At(0, -56);
        var face = new Node($"Prize{place}").Sized(104, 128).With(
            Pictures.Resource(chest, 96).At(0, -12),
            Sprite.Icon($"events/rank-{place}-numbered", 52).At(30, 38),
            center);
        var button = Buttons.Around(face).Named($"ShowTooltipChest{place}");
        return (button, center);
    }
}
