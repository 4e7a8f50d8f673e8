using System.Globalization;
using Core.Services.Events;
using Kelbrine.Audio;
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Meta.Leaderboards;
using Kelbrine.Services;
using Kelbrine.UI;
using Quorvane.Platform.Clans;

namespace Kelbrine.Meta.Teams;

/// <summary>Where a row of a board was opened, which decides what its context menu offers.</summary>
public enum ContextSource
{
    Undefined = 0,
    MainScreen = 1,
    PlayersLeaderboard = 2,
    TeamsLeaderboard = 3,
    Friends = 4,
    Tournament = 5,
    BeatXLevels = 6,
    OneHour = 7,
    ChampionsLeague = 8,
    TeamInfo = 9,
}

/// <summary>One kind of context that a row can offer, such as a player's profile.</summary>
public abstract class BaseContextHandler
{
    /// <summary>The text key of the menu's button.</summary>
    public virtual string? ContextMenuButtonKey => null;

    public abstract bool CanShowContext { get; }

    public abstract void Setup(LeaderboardPlayerData data, ContextSource source);

    /// <summary>What the menu's button does.</summary>
    public virtual void HandleContext()
    {
    }

    /// <summary>The analytics action that the menu's button sends; none when empty.</summary>
    public virtual string GetAnalyticsEvent() => "";

    public virtual void SetTeam(Clan team, bool update)
    {
    }

    public virtual void SetPlayerMetadata(IPlayerMetadata metadata, bool update)
    {
    }
}

/// <summary>
/// The context menu of a board's row: a tap on the row opens it where the row offers a context, a second tap, a tap
/// elsewhere, another row's menu, the back key, or the row moving with its list closes it. Limits and distances are in
/// world units (<see cref="LeaderboardWorld"/>).
/// </summary>
public class LeaderboardContext : Node
{
    private const float EdgeSlack = 1;
    private const float OpenUpwardMargin = 1.2f;
    private const float MoveToClose = 0.2f;

    private readonly List<BaseContextHandler> _handlers = [];
    private readonly TapListener _outside;
    private readonly LeaderboardContextPopMenu? _popMenu;
    private readonly DisposableBag _messageSubscriptions = new();
    private float _enabledY;
    private float _bottomLimitY;
    private float _topLimitY;

    public LeaderboardContext(KBRButton itemButton, Node menu)
    {
        Name = nameof(LeaderboardContext);
        (ItemButton, Menu) = (itemButton, menu);
        _popMenu = menu as LeaderboardContextPopMenu;
        menu.Active = false;
        _outside = Add(new TapListener { IgnoredArea = menu, CloseSelfOnFirstTap = false }.Inactive());
        _outside.OnTapAction = OnTapOutsideButtonClicked;
        ItemButton.Clicked += OnItemClicked;
        if (_popMenu is not null)
        {
            _popMenu.OnButtonPressed += ContextMenuButtonPressed;
        }

        _messageSubscriptions.Add(Broker.Subscribe<LeaderboardContextPopup>(OnOtherMenuOpened));
        _messageSubscriptions.Add(Broker.Subscribe<ApplicationGoBack>(_ => CloseMenu()));
    }

    public KBRButton ItemButton { get; }

    public Node Menu { get; }

    public bool IsOpen => Menu.Active;

    /// <summary>Taps on a row beyond the limits are ignored.</summary>
    public bool BlockIfAtEdges { get; set; }

    /// <summary>Where the menu goes when it opens above the row, and below it; either may be missing.</summary>
    public Node? ContextPopMenuUpParent { get; set; }

    public Node? ContextPopMenuDownParent { get; set; }

    /// <summary>The handler that this row's context comes from, if any.</summary>
    public BaseContextHandler? ContextHandler { get; private set; }

    public float BottomLimitY => _bottomLimitY;

    public virtual bool ContextAvailable => ContextHandler is { CanShowContext: true };

    public void AddHandler(BaseContextHandler handler) => _handlers.Add(handler);

    public void SetBottomLimit(float y) => _bottomLimitY = y;

    public void SetTopLimit(float y) => _topLimitY = y;

    /// <summary>Sets the handlers up in their order; the first that can show a context is chosen, the rest are left.</summary>
    public void SetData(LeaderboardPlayerData data, ContextSource source)
    {
        ContextHandler = null;
        foreach (var handler in _handlers)
        {
            handler.Setup(data, source);
            if (handler.CanShowContext)
            {
                ContextHandler = handler;
                return;
            }
        }
    }

    public void SetHandler(BaseContextHandler handler) => ContextHandler = handler;

    public virtual void OnTapOutsideButtonClicked()
    {
        if (IsOpen)
        {
            VibrationManager.Vibrate(VibrationType.MainMenu);
            CloseMenu();
        }
    }

    /// <summary>Closes the menu and runs the chosen handler's action, when the menu was open.</summary>
    public void ContextMenuButtonPressed()
    {
        var wasOpen = IsOpen;
        CloseMenu();
        OnContextButtonPressed();
        if (wasOpen && ContextHandler is { } handler)
        {
            handler.HandleContext();
            if (handler.GetAnalyticsEvent() is { Length: > 0 } action)
            {
                AnalyticsManager.SendAction(action);
            }

            VibrationManager.Vibrate(VibrationType.MainMenu);
        }
    }

    public void CloseMenu() => Menu.Active = _outside.Active = false;

    protected virtual void OnContextButtonPressed()
    {
    }

    protected override void OnLateUpdate()
    {
        if (IsOpen && MathF.Abs(LeaderboardWorld.Y(this) - _enabledY) > MoveToClose)
        {
            CloseMenu();
        }
    }

    protected override void OnDestroy()
    {
        _messageSubscriptions.Dispose();
        if (_popMenu is not null)
        {
            _popMenu.OnButtonPressed -= ContextMenuButtonPressed;
        }

        base.OnDestroy();
    }

    private void OnOtherMenuOpened(LeaderboardContextPopup message)
    {
        if (!ReferenceEquals(message.Sender, ItemButton) && IsOpen)
        {
            CloseMenu();
        }
    }

    private void OnItemClicked()
    {
        var y = LeaderboardWorld.Y(this);
        if (BlockIfAtEdges && (y < _bottomLimitY - EdgeSlack || y > _topLimitY + EdgeSlack))
        {
            return;
        }

        if (IsOpen)
        {
            OnTapOutsideButtonClicked();
        }
        else if (ContextAvailable)
        {
            OpenMenu(y);
        }
    }

    private void OpenMenu(float y)
    {
        if (_popMenu is not null)
        {
            if (y - OpenUpwardMargin < _bottomLimitY && ContextPopMenuUpParent is not null)
            {
                _popMenu.SetParent(ContextPopMenuUpParent, keepWorld: false);
                _popMenu.Pinned(Anchor.Bottom, 0, 0);
                _popMenu.SetUp(null);
            }
            else if (ContextPopMenuDownParent is not null)
            {
                _popMenu.SetParent(ContextPopMenuDownParent, keepWorld: false);
                _popMenu.Pinned(Anchor.Top, 0, 0);
                _popMenu.SetDown();
            }
        }

        VibrationManager.Vibrate(VibrationType.MainMenu);
        _enabledY = y;
        if (_popMenu is not null)
        {
            _popMenu.Show(ContextHandler?.ContextMenuButtonKey);
        }
        else
        {
            Menu.Active = true;
        }

        _outside.Active = true;
        Broker.Publish(new LeaderboardContextPopup(ItemButton));
    }
}

/// <summary>The context of a member's row in a team's info: it adds the kick button for whoever may remove the member.</summary>
public sealed class TeamInfoContext(KBRButton itemButton, Node menu, Node contextButtonHolder, Node kickButtonHolder)
    : LeaderboardContext(itemButton, menu)
{
    private bool _canModifyMember;

    public Node contextButtonHolder { get; } = contextButtonHolder;

    public Node kickButtonHolder { get; } = kickButtonHolder;

    public override bool ContextAvailable => base.ContextAvailable || _canModifyMember;

    public void SetData(bool canModifyMember, LeaderboardPlayerData data, ContextSource source)
    {
        SetData(data, source);
        _canModifyMember = canModifyMember;
        contextButtonHolder.Active = ContextAvailable;
        kickButtonHolder.Active = canModifyMember;
    }
}

/// <summary>One member in a team's info: place, name, level, trophies and lives given, and what the viewer may do to them.</summary>
public sealed class TeamMemberItem : Node, IDisposable
{
    public const float Height = 132;

    private const float Width = PopupFrame.Width - 40;

    private readonly Clip _tap;
    private ClanMember _data;
    private ClanMember _mydata;
    private TeamMembershipLevel _myMembershipLevel;
    private TeamMembershipLevel _membershipLevel;

    public TeamMemberItem(bool isMe)
    {
        Name = isMe ? "TeamMemberItemMe" : nameof(TeamMemberItem);
        Size = new Vector2(Width, Height);
        var face = new Sprite("ui/card", Width, Height - 10) { Tint = isMe ? Palette.Green.Light : Rgba.White };
        var button = Add(Buttons.Around(face).Named("MemberButton"));
        button.PressedScale = 0.99f;
        RankText = face.Add(new KBRText(TextStyles.Heading with { Color = Palette.Blue.Dark }) { Wraps = false }.Pinned(Anchor.Left, 14, 0).Sized(72, 56));
        FounderArea = face.Add(Sprite.Icon("teams/icons/crown", 44).Pinned(Anchor.Left, 88, 28)).Inactive();
        ((Sprite)FounderArea).Tint = Palette.Yellow.Base;
        NameLabel = face.Add(new KBRText(TextStyles.Heading.AlignedLeft() with { Size = 38 }) { Wraps = false }.Pinned(Anchor.Left, 138, 20).Sized(300, 52));
        var level = face.Add(new Node("Level").Pinned(Anchor.Left, 138, -28).Sized(150, 44));
        level.Add(Sprite.Icon("resources/star", 40).Pinned(Anchor.Left, 0, 0));
        ScoreText = level.Add(new KBRText(TextStyles.Caption.AlignedLeft() with { Size = 30 }) { Wraps = false }.Pinned(Anchor.Left, 46, 0).Sized(100, 40));
        TrophiesDisplayer = face.Add(new Node("Trophies").Pinned(Anchor.Left, 296, -28).Sized(150, 44));
        TrophiesDisplayer.Add(Sprite.Icon("resources/trophy", 40).Pinned(Anchor.Left, 0, 0));
        TrophiesCount = TrophiesDisplayer.Add(new KBRText(TextStyles.Caption.AlignedLeft() with { Size = 30 }) { Wraps = false }.Pinned(Anchor.Left, 46, 0).Sized(100, 40));
        var helps = face.Add(new Sprite("ui/pill", 140, 64).Pinned(Anchor.Right, -22, 0));
        helps.Add(Sprite.Icon("resources/life", 44).Pinned(Anchor.Left, 10, 0));
        HelpsText = helps.Add(new KBRText(TextStyles.Body with { Size = 30 }) { Wraps = false }.Pinned(Anchor.Right, -14, 0).Sized(74, 44));

        var menu = Add(new Sprite("ui/pill-dark", 560, 100) { Name = "ContextMenu", ReceivesInput = true }.Pinned(Anchor.Right, -10, 0));
        var actions = menu.Add(new Row(12) { Name = "Actions" }.Stretched(new Insets(12, 8)));
        PromoteButton = Buttons.Small("teams.member.promote", KitColor.Green, 126).Named("PromoteButton");
        DemoteButton = Buttons.Small("teams.member.demote", KitColor.Orange, 126).Named("DemoteButton");
        KickButton = Buttons.Small("teams.member.kick", KitColor.Red, 126).Named("KickButton");
        PromoteArea = actions.Add(new Node("PromoteArea") { PromoteButton }.Sized(126, 84)).Inactive();
        DemoteArea = actions.Add(new Node("DemoteArea") { DemoteButton }.Sized(126, 84)).Inactive();
        var kickHolder = actions.Add(new Node("KickHolder") { KickButton }.Sized(126, 84));
        ProfileButton = Buttons.Small("profile.view", KitColor.Blue, 126).Named("ViewProfileButton");
        ProfileArea = actions.Add(new Node("ProfileArea") { ProfileButton }.Sized(126, 84));
        Context = Add(new TeamInfoContext(button, menu, actions, kickHolder));
        Context.AddHandler(new PlayerProfileContext());
        ProfileButton.Clicked += Context.ContextMenuButtonPressed;
        TapAnimation = AddComponent<ClipPlayer>();
        _tap = new Clip().Scale(face, (0, 1), (0.08f, 0.97f), (0.2f, 1, Ease.OutBack));

        Context.ItemButton.Clicked += () => OnMemberButtonClicked().Forget();
        PromoteButton.Clicked += OnPromoteButtonClicked;
        DemoteButton.Clicked += OnDemoteButtonClicked;
        KickButton.Clicked += OnKickButtonClicked;
        PlayerUpdateListener = AddComponent(new PlayerUpdateListener(NameLabel, null, null, null, Context));
    }

    public event Action<ClanMember>? PromoteButtonClicked;

    public event Action<ClanMember>? DemoteButtonClicked;

    public event Action<ClanMember>? KickButtonClicked;

    public TeamInfoContext Context { get; }
    public ClipPlayer TapAnimation { get; }
    public KBRText NameLabel { get; }
    public Node FounderArea { get; }
    public Node PromoteArea { get; }
    public Node DemoteArea { get; }
    public Node TrophiesDisplayer { get; }
    public KBRText TrophiesCount { get; }
    public KBRButton PromoteButton { get; }
    public KBRButton ProfileButton { get; }
    public Node ProfileArea { get; }
    public KBRButton DemoteButton { get; }
    public KBRButton KickButton { get; }
    public KBRText RankText { get; }
    public KBRText ScoreText { get; }
    public KBRText HelpsText { get; }
    public PlayerUpdateListener PlayerUpdateListener { get; }
    public ClanMember Member => _data;

    public void SetData(LeaderboardPlayerData playerData, ClanMember member, ClanMember myself, bool isVisit, CancellationToken token, int minAllowedLevel)
    {
        if (token.IsCancellationRequested)
        {
            return;
        }

        (_data, _mydata) = (member, myself);
        _membershipLevel = LevelOf(member) ?? TeamMembershipLevel.Member;
        _myMembershipLevel = isVisit ? TeamMembershipLevel.Member : LevelOf(myself) ?? TeamMembershipLevel.Member;
        TrophiesDisplayer.Active = playerData.Trophies > 0;
        TrophiesCount.Text = playerData.Trophies.ToString(CultureInfo.InvariantCulture);
        RankText.Text = playerData.Rank.ToString(CultureInfo.InvariantCulture);
        ScoreText.Text = Math.Max(playerData.Level, minAllowedLevel).ToString(CultureInfo.InvariantCulture);
        HelpsText.Text = playerData.Helps.ToString(CultureInfo.InvariantCulture);
        NameLabel.SetPlayerText(playerData.Username);
        var canModify = _myMembershipLevel == TeamMembershipLevel.Owner && member.MemberID != myself.MemberID;
        Context.SetData(canModify, playerData, ContextSource.TeamInfo);
        ProfileArea.Active = Context.ContextHandler is { CanShowContext: true };
        FounderArea.Active = _membershipLevel == TeamMembershipLevel.Owner;
    }

    /// <summary>Where the viewer may change the member's standing, a tap shows the promote and demote buttons that apply.</summary>
    public Task OnMemberButtonClicked()
    {
        var (me, them) = ((int)_myMembershipLevel, (int)_membershipLevel);
        if (!TeamMembershipLevelExtensions.CanChangeMemberStatus(me, them) || _data.MemberID == _mydata.MemberID)
        {
            return Task.CompletedTask;
        }

        TapAnimation.Play(_tap);
        PromoteArea.Active = TeamMembershipLevelExtensions.CanPromote(me, them);
        DemoteArea.Active = TeamMembershipLevelExtensions.CanDemote(me, them);
        return Task.CompletedTask;
    }

    public void OnPromoteButtonClicked()
    {
        Context.OnTapOutsideButtonClicked();
        PromoteButtonClicked?.Invoke(_data);
    }

    public void OnDemoteButtonClicked()
    {
        Context.OnTapOutsideButtonClicked();
        DemoteButtonClicked?.Invoke(_data);
    }

    public void OnKickButtonClicked()
    {
        Context.OnTapOutsideButtonClicked();
        KickButtonClicked?.Invoke(_data);
    }

    public void Dispose()
    {
        Context.ItemButton.RemoveAllClickListeners();
        PromoteButton.RemoveAllClickListeners();
        DemoteButton.RemoveAllClickListeners();
        KickButton.RemoveAllClickListeners();
        ProfileButton.RemoveAllClickListeners();
        (PromoteButtonClicked, DemoteButtonClicked, KickButtonClicked) = (null, null, null);
        AddressableWrapper.ReleaseInstance(this);
        Destroy();
    }

    private static TeamMembershipLevel? LevelOf(ClanMember member) =>
        Enum.TryParse<TeamMembershipLevel>(member.MembershipLevelTitle, ignoreCase: true, out var level) ? level : null;
}

/// <summary>
/// A team's info: badge, name, description, numbers and members. On the player's own team the owner may edit it and
/// anyone may leave; on another team it offers the join button.
/// </summary>
public sealed class TeamInfoView : Node, IDisposable
{
    private const float Width = PopupFrame.Width;
    private const string ShowTrigger = "Show";
    private const string HideTrigger = "Hide";

    private readonly List<TeamMemberItem> _teamMemberItems = [];
    private CancellationToken _cancellationToken;
    private TeamsCollection _teamsCollection = null!;
    private Clan _activeTeam;

    public TeamInfoView(float height)
    {
        Name = nameof(TeamInfoView);
        Size = new Vector2(Width, height);
        TeamBadge = new TeamBadgeComponent(180);
        InfoNameText = new KBRText(TextStyles.Title.AlignedLeft()) { Wraps = false }.Sized(440, 72);
        InfoDescriptionText = new KBRText(TextStyles.Body.AlignedLeft() with { Size = 30 }).Sized(440, 110);
        InfoMemberCountText = Number();
        InfoRequiredLevelText = Number();
        InfoPrivacyText = Number();
        ScoreText = Number();
        EditButton = Buttons.Round("icons/pencil", KitColor.Blue, 88).Named(nameof(EditButton));
        EditButtonContainer = new Node(nameof(EditButtonContainer)) { EditButton }.Sized(88, 88);
        LeaveButton = Buttons.Danger("teams.info.leave", 300).Named(nameof(LeaveButton));
        JoinButton = Buttons.Primary("teams.info.join", 300).Named(nameof(JoinButton));
        var members = new ScrollList(height - 560, Width - 8) { Name = "Members" };
        MembersContainer = members.Rows;

        var header = Panels.Raised(Width, 0).With(
            new Row(20) { TeamBadge, new Column(4) { InfoNameText, InfoDescriptionText }, EditButtonContainer },
            new Row(10)
            {
                Fact("icons/team", "teams.info.members", InfoMemberCountText),
                Fact("resources/star", "teams.info.requiredlevel", InfoRequiredLevelText),
                Fact("icons/lock", "teams.info.type", InfoPrivacyText),
                Fact("resources/trophy", "teams.info.score", ScoreText),
            });
        Visit = new Node("Visit") { JoinButton };
        Own = new Node("Own") { LeaveButton };
        Add(new Column(16) { header, members, new Node("Buttons") { Visit, Own }.Sized(Width, 110) }.Stretched());
        Visit.Alpha = 0;
        Animator = AddComponent(new Animator()
            .State("Hidden", new Clip().Fade(Visit, (0, 1), (0.15f, 0)).Show(Visit, 0, 0.15f))
            .State("Shown", new Clip().Show(Visit, 0).Fade(Visit, (0, 0), (0.2f, 1)))
            .OnTrigger(ShowTrigger, "Shown")
            .OnTrigger(HideTrigger, "Hidden"));
    }

    public event Action<ClanMember>? PromoteButtonClicked;

    public event Action<ClanMember>? DemoteButtonClicked;

    public event Action<ClanMember>? KickButtonClicked;

    public event Action<Clan>? JoinButtonClicked;

    public event Action? LeaveButtonClicked;

    public event Action? EditButtonClicked;

    public Func<bool, TeamMemberItem> MemberItemPrefab { get; } = _ => new TeamMemberItem(isMe: false);
    public Func<bool, TeamMemberItem> MemberItemMePrefab { get; } = _ => new TeamMemberItem(isMe: true);
    public Animator Animator { get; }
    public TeamBadgeComponent TeamBadge { get; }
    public TextButton LeaveButton { get; }
    public KBRButton EditButton { get; }
    public TextButton JoinButton { get; }
    public Node EditButtonContainer { get; }
    public KBRText InfoNameText { get; }
    public KBRText InfoDescriptionText { get; }
    public KBRText InfoMemberCountText { get; }
    public KBRText InfoRequiredLevelText { get; }
    public KBRText InfoPrivacyText { get; }
    public KBRText ScoreText { get; }
    public Node MembersContainer { get; }

    /// <summary>The join button's place, shown only on another team's info.</summary>
    public Node Visit { get; }

    /// <summary>The leave button's place, shown only on the player's own team.</summary>
    public Node Own { get; }

    public Clan ActiveTeam => _activeTeam;

    public IReadOnlyList<TeamMemberItem> Items => _teamMemberItems;

    public void Initialize(TeamsCollection teamsCollection, CancellationToken token)
    {
        _teamsCollection = teamsCollection;
        _cancellationToken = CancellationTokenSource.CreateLinkedTokenSource(token, DestroyToken).Token;
        LeaveButton.Clicked += OnLeaveButtonClicked;
        EditButton.Clicked += OnEditButtonClicked;
    }

    public async Task SetData(
        Clan activeTeam,
        ClanMember myMember,
        IReadOnlyDictionary<string, PlayerMetadata>? membersMetadata,
        bool isVisit,
        LeaderboardResponse leaderboard,
        int minTeamsLevel,
        bool hideJoin,
        LeaderboardPlayerDataBuilder dataBuilder)
    {
        var metaData = new TeamsMetaData(activeTeam.Metadata ?? new Dictionary<string, string?>());
        _activeTeam = activeTeam;
        Own.Active = !isVisit;
        EditButtonContainer.Active = !isVisit
            && Enum.TryParse<TeamMembershipLevel>(myMember.MembershipLevelTitle, ignoreCase: true, out var level)
            && level == TeamMembershipLevel.Owner;
        JoinButton.RemoveAllClickListeners();
        JoinButton.Clicked += OnJoinButtonClicked;
        InfoNameText.SetPlayerText(activeTeam.Name);
        InfoDescriptionText.SetPlayerText(activeTeam.Description);
        InfoMemberCountText.Text = string.Create(CultureInfo.InvariantCulture, $"{activeTeam.MembershipCount}/{activeTeam.MaxMembers}");
        InfoRequiredLevelText.Text = metaData.RequiredLevel.ToString(CultureInfo.InvariantCulture);
        InfoPrivacyText.SetWithLocalization(activeTeam.PrivacySettings.ToTranslationKey());
        ScoreText.SetPlayerText(activeTeam.Metadata?.GetValueOrDefault(TeamScoreKey) ?? "?");
        await TeamBadge.SetData(metaData, _teamsCollection, _cancellationToken);

        _teamMemberItems.ForEach(item => item.Dispose());
        _teamMemberItems.Clear();
        var entries = new Dictionary<string, LeaderboardEntry>();
        foreach (var entry in leaderboard.Entries)
        {
            entries[entry.Id] = entry;
        }

        var roster = (activeTeam.Roster ?? []).OrderBy(member => SortKey(member, entries)).ToList();
        for (var i = 0; i < roster.Count; i++)
        {
            var member = roster[i];
            var row = dataBuilder.BasedOnTeamMember(member, entries, membersMetadata).WithTeam(activeTeam)
                .WithDecomposedLevelsAndTrophiesFromScore().WithHighestAvailableLevel().WithExtractedHelps().WithCustomRank(i + 1).Build();
            _cancellationToken.ThrowIfCancellationRequested();
            var item = MembersContainer.Add((row.IsMe ? MemberItemMePrefab : MemberItemPrefab)(row.IsMe));
            item.PromoteButtonClicked += PromoteButtonClicked;
            item.DemoteButtonClicked += DemoteButtonClicked;
            item.KickButtonClicked += KickButtonClicked;
            if (row.IsMe)
            {
                item.PlayerUpdateListener.Setup(_teamsCollection);
            }

            item.SetData(row, member, myMember, isVisit, _cancellationToken, minTeamsLevel);
            _teamMemberItems.Add(item);
        }

        await Wait.Frames(2, _cancellationToken);
        if (isVisit && !hideJoin)
        {
            SetVisitActive(true);
        }
    }

    public void SetVisitActive(bool isActive) => Animator.SetTrigger(isActive ? ShowTrigger : HideTrigger);

    public void OnJoinButtonClicked() => JoinButtonClicked?.Invoke(_activeTeam);

    public void OnEditButtonClicked() => EditButtonClicked?.Invoke();

    public void OnLeaveButtonClicked() => LeaveButtonClicked?.Invoke();

    public void Dispose()
    {
        LeaveButton.RemoveAllClickListeners();
        JoinButton.RemoveAllClickListeners();
        EditButton.RemoveAllClickListeners();
    }

    /// <summary>The highest weighted sum of level, trophies and lives given first; members without an entry after them.</summary>
    public static long SortKey(ClanMember member, IReadOnlyDictionary<string, LeaderboardEntry> entries)
    {
        if (member.MemberID is null || !entries.TryGetValue(member.MemberID, out var entry))
        {
            return 0;
        }

        var score = DoubleScoreAndDateMergedScore.ExtractScore(entry.Score);
        return -((200_000_000L * score.Level) + (10_000L * score.Trophies) + entry.Helps);
    }

    private const string TeamScoreKey = "teamScore";

    private static KBRText Number() => new KBRText(TextStyles.Heading with { Size = 36 }) { Wraps = false }.Sized(170, 48);

    private static Node Fact(string icon, string key, KBRText value) =>
        Panels.Inset(174, 170).With(Sprite.Icon(icon, 52), Texts.Styled(TextStyles.Caption with { Size = 26 }, key, 166, 36), value);
}
