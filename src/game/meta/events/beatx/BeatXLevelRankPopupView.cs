using System.Globalization;
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Meta.Teams;
using Kelbrine.UI;
using Quorvane.Localization;

namespace Kelbrine.Meta.Events;

/// <summary>The race's board, as a popup: for a look while it runs, or to claim once it has ended.</summary>
public sealed class BeatXLevelRankPopupData(bool forClaim, bool alreadyShown) : PopupData("BeatXLevelRankPopup", showDarkinator: false)
{
    public bool IsForClaim { get; set; } = forClaim;

    /// <summary>The opener's note that the race was already shown in this run; the popup does not read it.</summary>
    public bool AlreadyShown { get; set; } = alreadyShown;
}

/// <summary>A medal of a place, with its number.</summary>
public sealed class RankBadges(Node badge, KBRText label)
{
    public Node Badge { get; } = badge;

    public KBRText Label { get; } = label;
}

/// <summary>A racer as the lanes show it: who, the place, the levels beaten and the team, if the racer has one.</summary>
public sealed record BeatXRacer(string Id, string Name, int Rank, int Level, bool IsMe, string? TeamName, TeamsMetaData? Team);

/// <summary>The lane of one other racer: its horse, name, team, levels and medal.</summary>
public sealed class CompetitorDisplay
{
    public required KBRText Name { get; init; }

    public required KBRText Team { get; init; }

    public required KBRText Progress { get; init; }

    public required TeamBadgeComponent TeamBadge { get; init; }

    public required Node Horse { get; init; }

    public required Node NameBox { get; init; }

    public required Animator HorseAnimator { get; init; }

    public required List<RankBadges> Badges { get; init; }

    public required KBRText RankText { get; init; }

    public required Node TeamSection { get; init; }

    public required Node CompetitorBadgeAnimation { get; init; }

    public required Node Lane { get; init; }

    /// <summary>Set when a racer takes the lane.</summary>
    public bool IsHorseActive { get; set; }

    /// <summary>The account of the racer in this lane: horses are found by it, never by the shown name.</summary>
    public string? AccountId { get; set; }
}

/// <summary>
/// The race: one lane for the player and one for each rival, a horse in each that stands as far along the track as its
/// racer has beaten levels and gallops on from where it last stood, the time left, the three prize chests and the
/// buttons; once the race is over, the player's place and its prize.
/// </summary>
public sealed class BeatXLevelRankPopupView : PopupView
{
    public const int CompetitorCount = 7;

    public const float LaneHeight = 88;
    private const float LaneWidth = PopupFrame.ContentWidth;
    private const float NameWidth = 196;
    private const float PlaceWidth = 64;
    private const float HorseWidth = 72;
    private const float HorseHeight = 63;
    private const float TrackStart = (-LaneWidth / 2) + PlaceWidth + NameWidth + 8 + (HorseWidth / 2);
    private const float GoalX = (LaneWidth / 2) - 72;
    private const float AfterWinX = (LaneWidth / 2) - (HorseWidth / 2) + 4;

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("BeatXLevelRankPopupView");
    private static readonly string[] HorseColours = ["blue", "orange", "purple", "yellow", "green", "red"];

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
        StartWaypoint = Track.Add(new Node("StartWaypoint").At(TrackStart, 0));
        GoalWaypoint = Track.Add(new Node("GoalWaypoint").At(GoalX, 0));
        GoalWaypointAfterWin = Track.Add(new Node("GoalWaypointAfterWin").At(AfterWinX, 0));
        for (var index = 0; index < CompetitorCount; index++)
        {
            Competitors.Add(Competitor(index));
        }

        (PlayerLane, PlayerHorse, PlayerHorseAnimator, PlayerProgress) = Lane(CompetitorCount, "events/row-own", "horse-red");
        PlayerName = NameText();
        PlayerTeam = TeamText();
        PlayerBadge = new TeamBadgeComponent(40);
        PlayerTeamSection = new Row(6) { Alignment = Anchor.Left }.With(PlayerBadge, PlayerTeam);
        PlayerRankText = RankNumber();
        PlayerBadgeAnimation = Glow();
        PlayerLane.Add(Place(PlayerBadges, PlayerRankText, PlayerBadgeAnimation));
        PlayerLane.Add(NameColumn(PlayerName, PlayerTeamSection));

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

    public float TweenDuration { get; init; } = 1;

    public float MaxTweenDuration { get; init; } = 2;

    public float HorseMovementDelay { get; init; } = 0.3f;

    public bool WasClaimSetupDone => _wasClaimSetupDone;

    public bool EventIsFinished => _eventIsFinished;

    public IReadOnlyList<ResourceData>? ChestRewards => _chestRewards;

    /// <summary>The content's scale for a screen of this height over width: whole from 1.8 up, 0.78 at 1.75 and below.</summary>
    public static float AdjustAspectRatio(float aspect) => aspect switch
    {
        <= 1.75f => 0.78f,
        >= 1.8f => 1,
        _ => 0.78f + (0.22f * (aspect - 1.75f) / 0.05f),
    };

    public static float GetStepsToMove(int currentLevel, int prevLevel) => currentLevel - prevLevel;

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
        PlayerName.SetPlayerText(row.Name);
        PlayerProgress.Text = row.Level.ToString("0", CultureInfo.InvariantCulture);
        PlayerTeamSection.Active = ShowTeam(row, PlayerTeam, PlayerBadge, teamsCollection, cancellationToken);
    }

    public void SetupCompetitor(BeatXRacer row, CompetitorDisplay display, TeamsCollection? teamsCollection, CancellationToken cancellationToken)
    {
        display.AccountId = row.Id;
        display.Lane.Active = display.Horse.Active = display.NameBox.Active = true;
        display.Name.SetPlayerText(row.Name);
        display.Progress.Text = row.Level.ToString("0", CultureInfo.InvariantCulture);
        ActivateBadgeForRank(row.Rank, display.Badges, display.RankText);
        display.TeamSection.Active = ShowTeam(row, display.Team, display.TeamBadge, teamsCollection, cancellationToken);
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

    /// <summary>Puts a horse where its racer stood, at once; a racer at the goal stands past the finish line.</summary>
    public void SetDirectRank(int levelsToBeat, int currentLevel, int prevLevel, bool isMe, string accountId)
    {
        if (FindHorse(isMe, accountId) is not var (horse, _, display))
        {
            return;
        }

        var step = MoveStep(levelsToBeat);
        var x = currentLevel == levelsToBeat ? GoalWaypointAfterWin.Position.X : horse.Position.X + (step * (currentLevel - prevLevel));
        horse.Position = horse.Position with { X = x };
        if (display is not null)
        {
            horse.Active = true;
        }
    }

    /// <summary>Runs a horse from where it stands on by the levels beaten since, and lets it idle at the end.</summary>
    public async Task SetCurrentRank(
        int levelsToBeat, int currentLevel, int prevLevel, bool isMe, string accountId, CancellationToken cancellationToken)
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(
            cancellationToken, _disposeTokenSource?.Token ?? new CancellationToken(canceled: true));
        var token = linked.Token;
        if (currentLevel < prevLevel)
        {
            Logger.Warn(string.Format(
                CultureInfo.InvariantCulture, "Current level is less than previous level. Current: {0}, Previous: {1}", currentLevel, prevLevel));
            prevLevel = currentLevel;
        }

        var step = MoveStep(levelsToBeat);
        var steps = GetStepsToMove(currentLevel, prevLevel);
        var duration = Math.Clamp(TweenDuration * Math.Abs(steps), 0, MaxTweenDuration);
        await Wait.Seconds(HorseMovementDelay, token);
        if (FindHorse(isMe, accountId) is not var (horse, animator, _))
        {
            return;
        }

        if (steps > 0)
        {
            animator.SetTrigger("Moving");
        }

        var end = currentLevel == levelsToBeat ? GoalWaypointAfterWin.Position.X : horse.Position.X + (steps * step);
        var tween = horse.MoveXTo(end, duration).Eased(Ease.InQuad);
        try
        {
            await tween.WaitAsync(token);
        }
        finally
        {
            if (token.IsCancellationRequested)
            {
                tween.Kill();
            }

            animator.SetTrigger("Idling");
        }
    }

    public void HideButtonHolder() => ButtonHolder.Active = false;

    public void EventFinishedLayout()
    {
        EventFinishedRoot.Active = true;
        foreach (var item in ItemsToHideOnFinished)
        {
            item.Active = false;
        }

        ButtonHolder.Active = ConfirmButton.Active = NoReward.Active = true;
        _eventIsFinished = true;
    }

    public void InitialClaimSetup(bool canClaimAnActualReward, int myRank, RankReward? rankReward, bool isEventFinished)
    {
        _wasClaimSetupDone = true;
        foreach (var item in ToHideOnClaim)
        {
            item.Active = false;
        }

        InfoButton.Active = InfoButtonBack.Active = false;
        ClaimText.SetWithLocalization(canClaimAnActualReward ? "tournament.claim.popup.button" : "continue");
        EventFinishedRoot.Active = true;
        var place = Math.Min(myRank, EventFinishedRanks.Count) - 1;
        for (var index = 0; index < EventFinishedRanks.Count; index++)
        {
            EventFinishedRanks[index].Active = index == place;
            ChestIcons[index].Active = index == place;
        }

        NoReward.Active = rankReward is null;
        LoadTopRewardRewardImage(rankReward);
        ShowCantClaimPrize(canClaimAnActualReward, isEventFinished);
    }

    public void ShowCantClaimPrize(bool canClaim, bool isEventFinished)
    {
        if (canClaim || isEventFinished)
        {
            return;
        }

        foreach (var item in ItemsToHideUnderLevel15InClaim)
        {
            item.Active = false;
        }

        ButtonHolder.Active = ConfirmButton.Active = NoReward.Active = true;
    }

    public void SetupClaim(bool canClaimAnActualReward, int myRank, RankReward? rankReward, bool isFinished, List<ResourceData>? chestRewards)
    {
        _chestRewards = chestRewards;
        if (_eventIsFinished)
        {
            return;
        }

        if (!_wasClaimSetupDone)
        {
            InitialClaimSetup(canClaimAnActualReward, myRank, rankReward, isFinished);
        }

        if (canClaimAnActualReward)
        {
            ClaimButtonAnimation.Active = true;
        }
    }

    public void LoadTopRewardRewardImage(RankReward? rankReward)
    {
        if (rankReward is { Rewards: [var first, ..] })
        {
            TopRewardRewardView.SetData(first, isPrefixActive: true);
            TopRewardRewardView.Active = true;
        }
        else
        {
            TopRewardRewardView.Active = false;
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
        var laneTop = Track.Size.Y / 2;
        foreach (var (lane, index) in Track.Children.Where(child => child.Name.StartsWith("Lane", StringComparison.Ordinal)).Select((lane, index) => (lane, index)))
        {
            lane.Position = new Vector2(0, laneTop - (LaneHeight * (index + 0.5f)));
        }

        return _frame.With(
            new Row(24) { CountDown, new Spring(), PrizeChests }.Sized(LaneWidth, 136),
            LoadingIcon,
            Track,
            EventFinishedRoot,
            ButtonHolder);
    }

    private void SetupView()
    {
        var aspect = Screen.Size.Y / Screen.Size.X;
        if (aspect > 1.8f)
        {
            return;
        }

        var scale = AdjustAspectRatio(aspect);
        Content.Scale = new Vector2(scale);
    }

    private float MoveStep(int levelsToBeat) =>
        _moveStep = Math.Abs(GoalWaypoint.Position.X - StartWaypoint.Position.X) / levelsToBeat;

    private (Node Horse, Animator Animator, CompetitorDisplay? Display)? FindHorse(bool isMe, string accountId)
    {
        if (isMe)
        {
            return (PlayerHorse, PlayerHorseAnimator, null);
        }

        return Competitors.Find(display => display.IsHorseActive && display.AccountId == accountId) is { } display
            ? (display.Horse, display.HorseAnimator, display)
            : null;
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

    private CompetitorDisplay Competitor(int index)
    {
        var (lane, horse, animator, progress) = Lane(index, "events/row", $"horse-{HorseColours[index % HorseColours.Length]}");
        var badges = new List<RankBadges>();
        var rankText = RankNumber();
        var glow = Glow();
        lane.Add(Place(badges, rankText, glow));
        var name = NameText();
        var team = TeamText();
        var badge = new TeamBadgeComponent(40);
        var section = new Row(6) { Alignment = Anchor.Left }.With(badge, team);
        var nameBox = lane.Add(NameColumn(name, section));
        lane.Active = horse.Active = false;
        return new CompetitorDisplay
        {
            Name = name,
            Team = team,
            Progress = progress,
            TeamBadge = badge,
            Horse = horse,
            NameBox = nameBox,
            HorseAnimator = animator,
            Badges = badges,
            RankText = rankText,
            TeamSection = section,
            CompetitorBadgeAnimation = glow,
            Lane = lane,
        };
    }

    // A strip of track with its finish line, and a horse at the start line that carries the racer's level count.
    private static (Node Lane, Node Horse, Animator Animator, KBRText Progress) Lane(int index, string card, string horseArt)
    {
        var lane = new Node($"Lane{index}").Sized(LaneWidth, LaneHeight);
        lane.Add(new Sprite(card) { IgnoresLayout = true }.Stretched(new Insets(0, 2, 0, 2)));
        var track = lane.Add(new Sprite("events/track", LaneWidth - PlaceWidth - NameWidth - 16, LaneHeight - 20)
            .At(((PlaceWidth + NameWidth) / 2) + 4, 0));
        track.Alpha = 0.95f;
        lane.Add(new Box(Palette.Cream.Light.WithAlpha(0.85f)).Sized(4, LaneHeight - 20).At(TrackStart - (HorseWidth / 2) + 6, 0));
        lane.Add(new Sprite("events/finish-line", 34, LaneHeight - 14).At(GoalX + 40, 0));
        var horse = lane.Add(new Node("Horse").Sized(HorseWidth, HorseHeight).At(TrackStart, 2));
        var body = horse.Add(new Sprite($"events/{horseArt}", HorseWidth, HorseHeight).Pivoted(0.5f, 0));
        body.Position = new Vector2(0, -HorseHeight / 2);
        var progress = horse.Add(Texts.Outlined(size: 30).Sized(64, 40).At(-4, 22));
        var animator = body.AddComponent(new Animator()
            .State("Idling", new Clip(1.6f).Squash(body, (0, 1, 1), (0.8f, 1.02f, 0.97f), (1.6f, 1, 1)).Loop())
            .State("Moving", new Clip(0.36f)
                .MoveY(body, (0, -HorseHeight / 2), (0.18f, (-HorseHeight / 2) + 8), (0.36f, -HorseHeight / 2))
                .Rotate(body, (0, 0), (0.09f, 5), (0.27f, -5), (0.36f, 0)).Loop()));
        return (lane, horse, animator, progress);
    }

    private static Node Place(List<RankBadges> badges, KBRText plainRank, Node glow)
    {
        var place = new Node("Place").Sized(PlaceWidth, PlaceWidth).At((-LaneWidth / 2) + (PlaceWidth / 2) + 6, 0);
        place.Add(glow);
        for (var rank = 1; rank <= 3; rank++)
        {
            var medal = place.Add(Sprite.Icon($"events/rank-{rank}", PlaceWidth));
            var label = medal.Add(Texts.Outlined(size: 30).Sized(PlaceWidth, 40).At(0, -2));
            badges.Add(new RankBadges(medal, label));
            medal.Active = false;
        }

        place.Add(plainRank);
        return place;
    }

    private static Node NameColumn(KBRText name, Node teamSection)
    {
        teamSection.Active = false;
        return new Column(0) { Alignment = Anchor.Left }
            .With(name, teamSection)
            .Sized(NameWidth, LaneHeight - 12)
            .At((-LaneWidth / 2) + PlaceWidth + 10 + (NameWidth / 2), 0);
    }

    private static KBRText NameText() =>
        Texts.Styled(TextStyles.Heading.AlignedLeft() with { Size = 32 }, width: NameWidth, height: 40);

    private static KBRText TeamText() =>
        Texts.Styled(TextStyles.Caption.AlignedLeft(), width: NameWidth - 46, height: 36);

    private static KBRText RankNumber() =>
        Texts.Styled(TextStyles.Heading with { Size = 36 }, width: PlaceWidth, height: 48);

    private static Node Glow()
    {
        var glow = new Sprite("fx/glow", 96, 96);
        glow.Active = false;
        return glow;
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
