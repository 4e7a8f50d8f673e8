/*
 * Fills a scrolling board with teams and shows the player's own team in a separate view, meView.
 * TeamScrollerController keeps the rows in order; the recycling list asks it for their count and
 * size and for a view by index, and the view is then filled from the row. The own team stays in
 * the list as a row whose content is hidden, while meView draws the same TeamScrollerData object.
 * Views are reused for other teams, so filling one must also undo what the previous team left
 * behind.
 */
using System.Globalization;
using Core.Services.Events;
using Kelbrine.Data;
using Kelbrine.Meta.Events;
using Kelbrine.Meta.Teams;
using Kelbrine.UI;
using Quorvane.Platform.Clans;

namespace Kelbrine.Meta.Leaderboards;

/// <summary>One team's line on a board of teams.</summary>
public sealed class TeamScrollerData
{
    public const string TeamSizeKey = "TeamSize";
    public const string TeamMaxSizeKey = "TeamMaxSize";

    /// <summary>
    /// Copies the metadata into a dictionary of its own; null gives an empty one, pairs without a
    /// key are skipped, and the last of two equal keys wins. The member count is then read from
    /// that dictionary, so the loop has to come first.
    /// </summary>
    public TeamScrollerData(
        string? teamId, string? teamName, int rank, int score, bool isMine, IEnumerable<Metadata>? metadata, RankReward? rankReward)
    {
        (TeamId, TeamName, Rank, Score, IsMine, RankReward) = (teamId, teamName, rank, score, isMine, rankReward);
        foreach (var pair in metadata ?? [])
        {
            if (pair.Key is { } key)
            {
                MetadataDict[key] = pair.Value;
            }
        }

        MembersCount = ReadInt(MetadataDict, TeamSizeKey);
    }

    public string? TeamId { get; set; }
    public string? TeamName { get; set; }
    public int Rank { get; set; }
    public int Score { get; set; }
    public int MembersCount { get; set; }
    public bool IsMine { get; set; }
    public Dictionary<string, string?> MetadataDict { get; set; } = [];
    public RankReward? RankReward { get; set; }

    /// <summary>
    /// Changes the row in place, so whoever holds it sees the new values. Rank, IsMine and the
    /// reward keep what they had, since a Clan is not read for them.
    /// </summary>
    public void UpdateTeamData(Clan team)
    {
        (TeamName, TeamId) = (team.Name, team.Id);
        // A new dictionary keeps the row apart from the clan's own pairs.
        MetadataDict = team.Metadata is { } pairs ? new Dictionary<string, string?>(pairs) : [];
        Score = ReadInt(MetadataDict, TeamsManager.TeamScoreKey);
    }

    /// <summary>
    /// Metadata is text, so numbers are parsed independently of the device's culture. "12" gives
    /// 12; a missing key, a null value or "12.5" gives 0 instead of an exception.
    /// </summary>
    private static int ReadInt(Dictionary<string, string?> pairs, string key) =>
        pairs.TryGetValue(key, out var text) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;
}

/// <summary>A team's line on a board of teams: place, badge, name, members and score.</summary>
public sealed class TeamScrollItemView : CommonEnhancedCellImplementation<TeamScrollItemView, TeamScrollerData>, MyViewMarker
{
    /// <summary>
    /// Set on the pinned view alone; it overrides the hiding of the player's own row in SetData.
    /// </summary>
    private bool _isAlwaysShow;
    private bool _isMine;
    private TeamsCollection? _teamsCollection;
    /// <summary>
    /// Belongs to the badge load of the team now shown, and is replaced at each fill.
    /// </summary>
    private CancellationTokenSource? _badgeLoad;

    /// <summary>
    /// Builds the nodes once; the data comes later through SetData. isMeView changes just the
    /// node's name and the background picture, and the caller must still call AlwaysShow for the
    /// own team to be visible.
    /// </summary>
    public TeamScrollItemView(bool isMeView = false)
        : base(CommonScrollerDelegate.CellViewSize)
    {
        Name = isMeView ? "MyTeamView" : nameof(TeamScrollItemView);
        myRectTransform = Add(new Node("Content").Stretched());
        var face = myRectTransform.Add(new Sprite(isMeView ? "leaderboards/row-team-own" : "leaderboards/row-team") { Name = "Face" }.Stretched());
        var button = myRectTransform.Add(Buttons.Around(new Node("Tap")).Named("RowButton").Stretched());
        button.PressedScale = 1;
        badges = RankLook.Badges(face, 14);
        rankText = face.Add(Texts.Outlined(width: 92, height: 56, size: 34).Pinned(Anchor.Left, 14, 0));
        rankText.Wraps = false;
        face.Add(Sprite.Icon("leaderboards/badge-team", 112).Pinned(Anchor.Left, 118, 0));
        teamBadgeComponent = face.Add(new TeamBadgeComponent(96).Pinned(Anchor.Left, 126, 0));
        // The name ends before the score, so that on a narrow screen a long one shrinks rather than running under it.
        teamName = face.Add(new KBRText(TextStyles.Heading.AlignedLeft() with { Size = 36 }) { Wraps = false }
            .Stretched(new Insets(246, (CommonScrollerDelegate.CellViewSize / 2) - 24 - 25, 236, (CommonScrollerDelegate.CellViewSize / 2) + 24 - 25)));
        var members = face.Add(new Node("Members").Pinned(Anchor.Left, 246, -28).Sized(260, 44));
        members.Add(Sprite.Icon("icons/team", 40).Pinned(Anchor.Left, 0, 0));
        membersNoText = members.Add(new KBRText(TextStyles.Caption.AlignedLeft() with { Size = 28 }) { Wraps = false }.Pinned(Anchor.Left, 46, 0).Sized(214, 40));
        var score = face.Add(new Sprite("ui/pill", 200, 64) { Name = "Score" }.Pinned(Anchor.Right, -24, 0));
        score.Add(Sprite.Icon("resources/trophy", 44).Pinned(Anchor.Left, 10, 0));
        scoreText = score.Add(new KBRText(TextStyles.Body with { Size = 30 }) { Wraps = false }.Pinned(Anchor.Right, -14, 0).Sized(130, 44));
        rewardRoot = face.Add(new Node("Reward").Pinned(Anchor.Right, -236, 0).Sized(112, 100)).Inactive();
        rewardIcon = rewardRoot.Add(Sprite.Icon(null, 64).Pinned(Anchor.Top, 0, 0));
        _reward = new RewardIcon(rewardIcon);
        rewardAmount = rewardRoot.Add(Texts.Outlined(width: 112, height: 36, size: 26).Pinned(Anchor.Bottom));
        shadow = Add(new Sprite("leaderboards/shadow") { Name = "Shadow" }.Banded(1, 40, 36)).Inactive();
        shadow.SendToBack();
        var menu = new LeaderboardContextPopMenu().Inactive();
        // Two parents of zero height at the row's lower and upper edge, handed to the context as
        // the places for the menu below and above the row. The menu starts in the lower one.
        var below = Add(new Node("MenuBelow").Pinned(Anchor.Bottom, 120, 0).Sized(LeaderboardContextPopMenu.Width, 0));
        var above = Add(new Node("MenuAbove").Pinned(Anchor.Top, 120, 0).Sized(LeaderboardContextPopMenu.Width, 0));
        menu.Pivot = new Vector2(0.5f, 1);
        below.Add(menu.Pinned(Anchor.Top, 0, 0));
        context = Add(new LeaderboardContext(button, menu) { ContextPopMenuDownParent = below, ContextPopMenuUpParent = above });
        contextHandler = new TeamContext { root = this };
        context.AddHandler(contextHandler);
    }

    public LeaderboardContext context { get; }
    public TeamContext contextHandler { get; }
    public Node shadow { get; }
    public KBRText teamName { get; }
    public KBRText rankText { get; }
    public KBRText scoreText { get; }
    public KBRText membersNoText { get; }
    public Node[] badges { get; }
    public Node myRectTransform { get; }
    public TeamBadgeComponent teamBadgeComponent { get; }
    public Node rewardRoot { get; }
    public Sprite rewardIcon { get; }
    public KBRText rewardAmount { get; }

    public TeamScrollerData? Data { get; private set; }

    private readonly RewardIcon _reward;

    /// <summary>
    /// Keeps the collection from the last SetData, as this signature carries none; it may still be
    /// null, and FillLine then uses an empty one.
    /// </summary>
    public override void SetCellData(TeamScrollerData data) => SetData(data, _teamsCollection);

    public void SetData(TeamScrollerData data, TeamsCollection? teamsCollection)
    {
        (Data, _teamsCollection, _isMine) = (data, teamsCollection, data.IsMine);
        FillLine(data);
        // Hides the content and not the cell itself, so the own team's line leaves a gap in the
        // list while meView shows it.
        myRectTransform.Active = _isAlwaysShow || !_isMine;
        myRectTransform.Scale = Vector2.One;
    }

    public bool IsMyView() => _isMine;

    public void AlwaysShow() => _isAlwaysShow = true;

    public void SetShadow(bool on) => shadow.Active = on;

    protected override void OnDestroy()
    {
        // Cancelled before it is disposed, so that a badge still loading is told to stop; null
        // when the view was never filled.
        _badgeLoad?.Cancel();
        _badgeLoad?.Dispose();
        _reward.Release();
        base.OnDestroy();
    }

    private void FillLine(TeamScrollerData data)
    {
        // Shows the first reward only. No reward, an empty list or a null first entry goes to the
        // else branch, which clears the icon and hides the root, because a reused view may still
        // carry another team's reward.
        if (data.RankReward?.Rewards is [{ } first, ..])
        {
            _reward.Load(first.Type, DestroyToken).Forget();
            rewardRoot.Active = true;
            rewardAmount.Text = RankLook.FormatReward(first);
        }
        else
        {
            _reward.Release();
            rewardRoot.Active = false;
        }

        teamName.SetPlayerText(data.TeamName);
        rankText.Text = data.Rank.ToString(CultureInfo.InvariantCulture);
        scoreText.Text = data.Score.ToString(CultureInfo.InvariantCulture);
        // The context menu works on a Clan, so one is put together from the row's own values.
        var team = new Clan(data.TeamId, data.TeamName, PrivacySettings.Public, data.MetadataDict, "us", "");
        contextHandler.Setup(ContextSource.TeamsLeaderboard);
        contextHandler.SetTeam(team, update: true);
        context.SetHandler(contextHandler);
        // Gives a text such as "Members: 12/50" for a count of 12 and a limit of 50. The limit is
        // worked out by the collection from the raw metadata text, which is null when the key is
        // missing.
        var max = (_teamsCollection ?? new TeamsCollection()).GetMaxMembershipCount(data.MetadataDict.GetValueOrDefault(TeamScrollerData.TeamMaxSizeKey));
        membersNoText.Text = string.Format(CultureInfo.InvariantCulture, "{0}: {1}/{2}", Localizer.Localize("members").Text, data.MembersCount, max);
        RankLook.Show(badges, null, data.Rank);
        // Stops the previous team's badge load, which could otherwise finish late and put its
        // badge on this row. The new source is linked to DestroyToken, so either the next fill or
        // the end of the view cancels it.
        _badgeLoad?.Cancel();
        _badgeLoad?.Dispose();
        _badgeLoad = CancellationTokenSource.CreateLinkedTokenSource(DestroyToken);
        teamBadgeComponent.SetData(new TeamsMetaData(data.MetadataDict), _teamsCollection ?? new TeamsCollection(), _badgeLoad.Token).Forget();
    }
}

/// <summary>A board of teams, with the player's own team kept in sight.</summary>
public sealed class TeamScrollerController : CommonScrollerDelegate
{
    private readonly List<TeamScrollerData> _data = [];
    private readonly Func<Node> _teamCellViewPrefab;
    private TeamScrollerData? _myData;

    public TeamScrollerController(string name = nameof(TeamScrollerController))
        : base(name)
    {
        _teamCellViewPrefab = () => new TeamScrollItemView();
        meView = Add(new TeamScrollItemView(isMeView: true)).Inactive();
    }

    public TeamScrollItemView meView { get; }

    public IReadOnlyList<TeamScrollerData> Rows => _data;

    /// <summary>
    /// Rows appear in the order they are added; nothing is sorted here.
    /// </summary>
    public void Add(TeamScrollerData row)
    {
        if (row.IsMine)
        {
            _myData = row;
            // Taken before the row is appended, so it equals the index the row is about to get:
            // with three rows present, MeIndex becomes 3.
            MeIndex = _data.Count;
            // Has to precede SetData, which reads the flag to decide whether the own team's
            // content is visible.
            meView.AlwaysShow();
            meView.SetData(row, teamsCollection);
            meView.Active = true;
        }

        _data.Add(row);
    }

    public override void Clear()
    {
        _data.Clear();
        // With no own row, UpdatePlayerTeam does nothing until another one is added.
        _myData = null;
        ForgetOwnRow();
    }

    public override int GetNumberOfCells(RecyclingList list) => _data.Count;

    public override float GetCellViewSize(RecyclingList list, int index) => CellViewSize;

    public override Node GetCellView(RecyclingList list, int index)
    {
        var view = list.GetRecycledView(_teamCellViewPrefab);
        if (view is TeamScrollItemView team)
        {
            // The limits are applied at each request, since a recycled view may come from another
            // position.
            ApplyLimits(team.context);
            team.SetData(_data[index], teamsCollection);
        }

        return view;
    }

    /// <summary>
    /// Left empty because a row shows a team and holds no player name.
    /// </summary>
    public override void UpdatePlayerName(string name)
    {
    }

    /// <summary>
    /// Player metadata has no place on a team's row either.
    /// </summary>
    public override void UpdatePlayerMetadata(IPlayerMetadata metadata)
    {
    }

    public override void UpdatePlayerTeam(Clan team)
    {
        if (_myData is not null && MeIndex >= 0 && MeIndex < _data.Count)
        {
            // _myData is the same object as the entry in _data, so the hidden list row needs no
            // separate update; meView is refilled at once to show the change.
            _myData.UpdateTeamData(team);
            meView.SetData(_myData, teamsCollection);
        }
    }

    /// <summary>
    /// The pinned view casts its shadow just while it sits at the bottom; MySetToTop turns it off.
    /// </summary>
    public override void SetMeIsInBottom(bool isInBottom)
    {
        base.SetMeIsInBottom(isInBottom);
        meView.SetShadow(isInBottom);
    }

    public override void MySetToTop()
    {
        base.MySetToTop();
        meView.SetShadow(false);
    }

    public override Node? GetMyTransform() => meView;
}
