using System.Globalization;
using Core.Services.Events;
using Kelbrine.Data;
using Kelbrine.Foundation;
using Kelbrine.Meta.Leaderboards;
using Kelbrine.UI;
using Quorvane.Platform.Clans;

namespace Kelbrine.Meta.Teams;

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
    private readonly ScrollList _members;
    private readonly float _membersHeight;
    private readonly float _height;
    private CancellationToken _cancellationToken;
    private TeamsCollection _teamsCollection = null!;
    private Clan _activeTeam;

    public TeamInfoView(float height)
    {
        Name = nameof(TeamInfoView);
        Size = new Vector2(Width, height);
        _height = height;
        TeamBadge = new TeamBadgeComponent(180);
        // A long name shrinks before it reaches the top corner, where the close button hangs over the header on a tall
        // screen.
        InfoNameText = new KBRText(TextStyles.Title.AlignedLeft()) { Wraps = false }.Sized(400, 72);
        InfoDescriptionText = new KBRText(TextStyles.Body.AlignedLeft() with { Size = 30 }).Sized(440, 110);
        InfoMemberCountText = Number();
        InfoRequiredLevelText = Number();
        InfoPrivacyText = Number();
        ScoreText = Number();
        EditButton = Buttons.Round("icons/pencil", KitColor.Blue, 88).Named(nameof(EditButton));
        // The pencil stands at the foot of the header's row, clear of the close button that hangs over the top corner
        // where the screen is narrow.
        EditButtonContainer = new Node(nameof(EditButtonContainer)) { EditButton.Pinned(Anchor.Bottom, 0, 0) }.Sized(88, 180);
        LeaveButton = Buttons.Danger("teams.info.leave", 300).Named(nameof(LeaveButton));
        JoinButton = Buttons.Primary("teams.info.join", 300).Named(nameof(JoinButton));
        _membersHeight = height - 560;
        var members = _members = new ScrollList(_membersHeight, Width - 8) { Name = "Members" };
        MembersContainer = members.Rows;

        var header = Panels.Raised(Width, 0).With(
            new Row(20) { TeamBadge, new Column(4) { new Node("NameHolder") { InfoNameText.Pinned(Anchor.Left, 0, 0) }.Sized(440, 72), InfoDescriptionText }, EditButtonContainer },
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
        InfoNameText.SetPlayerTextCut(activeTeam.Name, 0.7f);
        InfoDescriptionText.SetPlayerTextCut(activeTeam.Description, 0.6f);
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

        // A small team's list is only as tall as its rows, and the button follows it; a large one scrolls in all the room.
        _members.Size = _members.Size with { Y = _membersHeight };
        _members.ShrinkToRows();
        Size = Size with { Y = _height - (_membersHeight - _members.Size.Y) };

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
