/*
 * Draws a board of players as a recycled list and keeps a second, pinned line for the player's own
 * row. The controller holds the rows; a refresh clears it and adds them in display order, and the
 * list then asks it for the count, each height and a view per index. Player lines pass through
 * SetData, which stores the row, fills the nodes built once in the constructor and decides whether
 * the content shows. The own row lives in two places, as an entry in the list and as the data of
 * the pinned copy, and in the list its cell stays blank so that the player isn't drawn twice.
 */
using System.Globalization;
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Foundation;
using Kelbrine.Meta.Teams;
using Kelbrine.Server;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Meta.Leaderboards;

/// <summary>
/// A player's line on a board: place, picture, name, level, trophies and team. Its picture and reward icon belong to
/// the row it shows now: filling it for another row cancels what was still loading for the last one and gives back
/// what was loaded.
/// </summary>
public sealed class PlayerScrollItemView : CommonEnhancedCellImplementation<PlayerScrollItemView, LeaderboardPlayerData>, MyViewMarker
{
    private readonly PlayerProfileContext _profileContext;
    private readonly TeamContext _teamContext;
    private readonly Sprite _face;
    private LeaderboardPlayerData? _playerData;
    /// <summary>
    /// Set by AlwaysShow and not reset in this class. While it is false, the content is hidden for
    /// a row whose IsMe is set.
    /// </summary>
    private bool _alwaysShow;
    private TeamsCollection? _teamsCollection;
    /// <summary>
    /// Covers the badge load of the row shown now, and is null after a fill for a row without a
    /// team.
    /// </summary>
    private CancellationTokenSource? _badgeLoad;

    /// <summary>
    /// Builds the nodes once; later fills only change their content and visibility. The flag picks
    /// the node name and the face picture and nothing else, so a pinned copy must still call
    /// AlwaysShow to draw the own row.
    /// </summary>
    public PlayerScrollItemView(bool isMeView = false)
        : base(CommonScrollerDelegate.CellViewSize)
    {
        Name = isMeView ? "MeView" : nameof(PlayerScrollItemView);
        myRectTransform = Add(new Node("Content").Stretched());
        _face = myRectTransform.Add(new Sprite(isMeView ? "leaderboards/row-player-own" : "leaderboards/row-player") { Name = "Face" }.Stretched());
        var button = myRectTransform.Add(Buttons.Around(new Node("Tap")).Named("RowButton").Stretched());
        button.PressedScale = 1;
        badges = RankLook.Badges(_face, 14);
        // Shares the badges' left offset of 14 and width of 92, so the number sits over the badge,
        // and is added after them so that it draws on top.
        rankText = _face.Add(Texts.Outlined(width: 92, height: 56, size: 34).Pinned(Anchor.Left, 14, 0));
        rankText.Wraps = false;
        profileRoot = _face.Add(new Node("ProfileRoot").Pinned(Anchor.Left, 118, 0).Sized(112, 112));
        portrait = profileRoot.Add(new ProfilePicturePortrait(112) { FbImageMaxSize = FBImageSize.Small });
        // Keep these in the order of the badges, generic first and then ranks 1 to 3, because
        // RankLook.Show uses one index for both arrays.
        profileBorders =
        [
            profileRoot.Add(new Sprite("leaderboards/border", 112, 112)),
            profileRoot.Add(new Sprite("leaderboards/border-1", 112, 112)),
            profileRoot.Add(new Sprite("leaderboards/border-2", 112, 112)),
            profileRoot.Add(new Sprite("leaderboards/border-3", 112, 112)),
        ];
        premiumBorder = profileRoot.Add(new Sprite("leaderboards/border-premium", 112, 112)).Inactive();
        // Has the same place and size as ProfileRoot, so the columns to its right stay put
        // whichever of the two is shown.
        nonPlayerProfileRoot = _face.Add(new Node("Spacer").Pinned(Anchor.Left, 118, 0).Sized(112, 112)).Inactive();
        // The name ends before the team, so that on a narrow screen a long one shrinks rather than running under it.
        playerName = _face.Add(new KBRText(TextStyles.Heading.AlignedLeft() with { Size = 36 }) { Wraps = false }
            .Stretched(new Insets(246, (CommonScrollerDelegate.CellViewSize / 2) - 24 - 25, 250, (CommonScrollerDelegate.CellViewSize / 2) + 24 - 25)));
        var level = _face.Add(new Node("Level").Pinned(Anchor.Left, 246, -28).Sized(140, 44));
        level.Add(Sprite.Icon("resources/star", 40).Pinned(Anchor.Left, 0, 0));
        levelNoText = level.Add(new KBRText(TextStyles.Caption.AlignedLeft() with { Size = 30 }) { Wraps = false }.Pinned(Anchor.Left, 46, 0).Sized(94, 40));
        trophyImage = _face.Add(Sprite.Icon("resources/trophy", 40).Pinned(Anchor.Left, 392, -28));
        trophyCountText = _face.Add(new KBRText(TextStyles.Caption.AlignedLeft() with { Size = 30 }) { Wraps = false }
            .Pinned(Anchor.Left, 438, -28).Sized(120, 40));
        // At 220 wide and 20 from the right edge, the team column takes 240. The name's right
        // inset is 250, which leaves a gap of 10, so widening this column means raising that inset
        // too.
        teamViewRoot = _face.Add(new Node("Team").Pinned(Anchor.Right, -20, 0).Sized(220, 112));
        teamBadgeComponent = teamViewRoot.Add(new TeamBadgeComponent(72).Pinned(Anchor.Top, 0, -4));
        teamName = teamViewRoot.Add(new KBRText(TextStyles.Caption with { Size = 24 }) { Wraps = false }.Pinned(Anchor.Bottom, 0, 2).Sized(220, 32));
        rewardRoot = _face.Add(new Node("Reward").Pinned(Anchor.Right, -250, 0).Sized(112, 100)).Inactive();
        rewardIcon = rewardRoot.Add(Sprite.Icon(null, 64).Pinned(Anchor.Top, 0, 0));
        _reward = new RewardIcon(rewardIcon);
        rewardAmount = rewardRoot.Add(Texts.Outlined(width: 112, height: 36, size: 26).Pinned(Anchor.Bottom));
        Shadow = Add(new Sprite("leaderboards/shadow") { Name = "Shadow" }.Banded(1, 40, 36)).Inactive();
        // Added after the content, so it has to be moved behind it or it would draw over the row.
        Shadow.SendToBack();
        blockers = [Add(new Node("Blocker") { ReceivesInput = true }.Stretched()).Inactive()];
        var menu = new LeaderboardContextPopMenu().Inactive();
        contextPopMenuDownParent = Add(new Node("MenuBelow").Pinned(Anchor.Bottom, 120, 0).Sized(LeaderboardContextPopMenu.Width, 0));
        contextPopMenuUpParent = Add(new Node("MenuAbove").Pinned(Anchor.Top, 120, 0).Sized(LeaderboardContextPopMenu.Width, 0));
        menu.Pivot = new Vector2(0.5f, 1);
        contextPopMenuDownParent.Add(menu.Pinned(Anchor.Top, 0, 0));
        context = Add(new LeaderboardContext(button, menu)
        {
            ContextPopMenuDownParent = contextPopMenuDownParent,
            ContextPopMenuUpParent = contextPopMenuUpParent,
        });
        _profileContext = new PlayerProfileContext
        {
            portrait = portrait,
            spacer = nonPlayerProfileRoot,
            premiumSwitch = new PremiumSwitch { PremiumObjects = [premiumBorder] },
        };
        _teamContext = new TeamContext { root = this };
        // The handlers are added here and not in FillLine, because a line is filled many times and
        // would otherwise add them again on each fill.
        context.AddHandler(_profileContext);
        context.AddHandler(_teamContext);
    }

    public Node Shadow { get; }
    public LeaderboardContext context { get; }
    public KBRText playerName { get; }
    public KBRText rankText { get; }
    public KBRText trophyCountText { get; }
    public KBRText levelNoText { get; }
    public Node[] badges { get; }
    public Node[] profileBorders { get; }
    public Node premiumBorder { get; }
    public Node myRectTransform { get; }
    public Node trophyImage { get; }
    public Node teamViewRoot { get; }
    public TeamBadgeComponent teamBadgeComponent { get; }
    public KBRText teamName { get; }
    public ProfilePicturePortrait portrait { get; }
    public Node profileRoot { get; }
    public Node nonPlayerProfileRoot { get; }
    public Node[] blockers { get; }
    public Node rewardRoot { get; }
    public Sprite rewardIcon { get; }
    public KBRText rewardAmount { get; }
    public Node contextPopMenuDownParent { get; }
    public Node contextPopMenuUpParent { get; }

    public LeaderboardPlayerData? PlayerData => _playerData;

    public PlayerProfileContext ProfileContext => _profileContext;

    private readonly RewardIcon _reward;

    public override void SetCellData(LeaderboardPlayerData data) => SetData(data, data.TeamsCollection);

    /// <summary>
    /// Call AlwaysShow before this, since visibility is worked out here: a recycled cell holding
    /// the own row ends up with its content inactive but keeps its height in the list, while the
    /// pinned copy stays visible.
    /// </summary>
    public void SetData(LeaderboardPlayerData playerData, TeamsCollection? teamsCollection)
    {
        (_playerData, _teamsCollection) = (playerData, teamsCollection);
        FillLine(playerData);
        myRectTransform.Active = _alwaysShow || !playerData.IsMe;
    }

    /// <summary>
    /// False until the first SetData, when there is no row yet.
    /// </summary>
    public bool IsMyView() => _playerData is { IsMe: true };

    public void AlwaysShow() => _alwaysShow = true;

    public void ShowShadow(bool on) => Shadow.Active = on;

    public void DisableBlockers()
    {
        foreach (var blocker in blockers)
        {
            blocker.Active = false;
        }
    }

    /// <summary>The older look of the social friends' board: the network's picture where the row carries one, else the dog or the cat.</summary>
    public void OldProfilePictureSetup()
    {
        profileRoot.Active = true;
        nonPlayerProfileRoot.Active = false;
        if (_playerData is not { } row)
        {
            return;
        }

        // Both values are needed; a row with a picture but no id, or the reverse, falls through to
        // the dog or cat. Call this after SetData, which supplies the row and may itself set the
        // portrait.
        var (picture, id) = (ValueOf(row, PlayerMetadata.SmallFacebookPictureKey), ValueOf(row, PlayerMetadata.FacebookIdKey));
        if (picture is not null && id is not null)
        {
            portrait.SetupFacebookPicture(id, picture);
        }
        else
        {
            portrait.SetupPicture(PlayerProfileManager.HasDogProfilePicture(row.UserId) ? ProfilePictureKey.Dog : ProfilePictureKey.Cat);
        }
    }

    protected override void OnDestroy()
    {
        // Besides giving back the icon, Release raises the fill count, so a load still running
        // hands its icon back when it ends.
        _reward.Release();
        _badgeLoad?.Cancel();
        _badgeLoad?.Dispose();
        portrait.Dispose();
        base.OnDestroy();
    }

    /// <summary>
    /// Returns the first value stored under the key, or null when the key is absent or the row has
    /// no collection.
    /// </summary>
    private static string? ValueOf(LeaderboardPlayerData row, string key)
    {
        foreach (var pair in row.MetadataCollection ?? [])
        {
            if (pair.Key == key)
            {
                return pair.Value;
            }
        }

        return null;
    }

    private void FillLine(LeaderboardPlayerData row)
    {
        // Matches when the list has at least one reward and the first is not null; further rewards
        // are not drawn.
        if (row.RankReward?.Rewards is [{ } first, ..])
        {
            ShowReward(first);
        }
        else
        {
            _reward.Release();
            rewardRoot.Active = false;
        }

        var hasTeam = row.Team.IsDefined();
        // The badge and name below are filled even when ShowTeam is false; they just stay hidden.
        teamViewRoot.Active = hasTeam && row.ShowTeam;
        _badgeLoad?.Cancel();
        _badgeLoad?.Dispose();
        _badgeLoad = null;
        if (hasTeam)
        {
            // Linked to DestroyToken, so the badge load ends either when the line is refilled or
            // when it is destroyed.
            _badgeLoad = CancellationTokenSource.CreateLinkedTokenSource(DestroyToken);
            // The team's own metadata wins; the copy on the row is used when the team has none.
            var metadata = row.Team.Metadata is { } pairs ? new TeamsMetaData(pairs) : new TeamsMetaData(row.TeamMetadata);
            teamBadgeComponent.SetData(metadata, _teamsCollection ?? new TeamsCollection(), _badgeLoad.Token).Forget();
            teamName.SetPlayerText(row.Team.Name);
        }

        playerName.SetPlayerText(row.Username);
        rankText.Text = row.Rank.ToString(CultureInfo.InvariantCulture);
        trophyCountText.Text = row.Trophies.ToString(CultureInfo.InvariantCulture);
        levelNoText.Text = row.Level.ToString(CultureInfo.InvariantCulture);
        // With four badges, rank 2 lights index 2 in both arrays, while rank 7 or rank 0 lights
        // the generic index 0.
        RankLook.Show(badges, profileBorders, row.Rank);
        trophyImage.Active = trophyCountText.Active = row.Trophies > 0;
        context.SetData(row, ContextSource.PlayersLeaderboard);
        // When CanShowContext is true the picture is not touched here; the profile context was
        // given the portrait and spacer in the constructor.
        if (!_profileContext.CanShowContext)
        {
            // Without profiles the row still shows the picture the player chose.
            nonPlayerProfileRoot.Active = false;
            portrait.Active = true;
            if (row.PlayerMetadata.SelectedProfilePicture == ProfilePictureKey.Facebook)
            {
                portrait.SetupFacebookPicture(row.PlayerMetadata.FacebookId, row.PlayerMetadata.SmallFacebookPicture);
            }
            else
            {
                portrait.SetupPicture(row.PlayerMetadata.SelectedProfilePicture);
            }
        }
    }

    private void ShowReward(ResourceData reward)
    {
        // Not awaited, so the amount appears at once and the icon follows. Load releases the
        // previous icon before its first await, so the old one is gone before the root is made
        // active.
        _reward.Load(reward.Type, DestroyToken).Forget();
        rewardRoot.Active = true;
        rewardAmount.Text = RankLook.FormatReward(reward);
    }
}

/// <summary>A short line of explanation between the players, such as under a team mate who has not played yet.</summary>
public sealed class InfoView : CommonEnhancedCellImplementation<InfoView, LeaderboardPlayerData>, MyViewMarker
{
    public InfoView(string textKey = "leaderboard.info.no.contribution")
        : base(PlayerScrollerController.InfoViewSize)
    {
        var face = Add(new Sprite("leaderboards/row-info") { Name = "Face" }.Stretched());
        Text = face.Add(Texts.Styled(TextStyles.Caption with { Size = 26 }, textKey, ScrollList.RowWidth - 40, 44).Anchored(Anchor.Center));
    }

    public KBRText Text { get; }

    /// <summary>
    /// Empty because the text is fixed by the key given at construction, so a recycled line needs
    /// no refill.
    /// </summary>
    public override void SetCellData(LeaderboardPlayerData data)
    {
    }

    public bool IsMyView() => false;
}

/// <summary>A board of players, with the player's own line kept in sight.</summary>
public sealed class PlayerScrollerController : PlayerRowsScrollerDelegate
{
    /// <summary>
    /// Used both as the InfoView's own size and as the height reported to the list, so the two
    /// can't drift apart.
    /// </summary>
    public const float InfoViewSize = 52;

    private readonly List<LeaderboardPlayerData> _data = [];
    private readonly Func<Node> _playerCellViewPrefab = () => new PlayerScrollItemView();
    private readonly Func<Node> _infoViewPrefab = () => new InfoView();
    private LeaderboardPlayerData? _myData;

    public PlayerScrollerController(string name = nameof(PlayerScrollerController))
        : base(name)
    {
    }

    /// <summary>
    /// Set this before adding rows: Add reads it for the pinned copy, and GetCellView reads it each
    /// time a cell is requested.
    /// </summary>
    public bool SetupOldProfilePicture { get; set; }

    /// <summary>
    /// A live view of the list, not a snapshot, so Clear empties it for whoever holds it.
    /// </summary>
    public IReadOnlyList<LeaderboardPlayerData> Rows => _data;

    public LeaderboardPlayerData? MyData => _myData;

    /// <summary>
    /// Rows are shown in the order they are added. If more than one has IsMe set, the last one
    /// becomes the pinned row.
    /// </summary>
    public void Add(LeaderboardPlayerData row)
    {
        if (row.IsMe)
        {
            _myData = row;
            // Taken before the row is appended, so the count is the index it is about to get: with
            // three rows present, the own row lands at index 3.
            MeIndex = _data.Count;
            meView.AlwaysShow();
            meView.SetData(row, teamsCollection);
            if (SetupOldProfilePicture)
            {
                meView.OldProfilePictureSetup();
            }

            meView.Active = true;
        }

        _data.Add(row);
    }

    public override void Clear()
    {
        _data.Clear();
        _myData = null;
        ForgetOwnRow();
    }

    public override int GetNumberOfCells(RecyclingList list) => _data.Count;

    /// <summary>
    /// Must make the same choice as GetCellView, or a row would get a slot of the wrong height.
    /// </summary>
    public override float GetCellViewSize(RecyclingList list, int index) => _data[index].IsForInfo ? InfoViewSize : CellViewSize;

    public override Node GetCellView(RecyclingList list, int index)
    {
        var row = _data[index];
        if (row.IsForInfo)
        {
            return list.GetRecycledView(_infoViewPrefab);
        }

        var view = list.GetRecycledView(_playerCellViewPrefab);
        if (view is PlayerScrollItemView player)
        {
            ApplyLimits(player.context);
            // Uses the list's team pictures, as Add does for the pinned copy, whereas SetCellData
            // takes those carried by the row.
            player.SetData(row, teamsCollection);
            if (SetupOldProfilePicture)
            {
                player.OldProfilePictureSetup();
            }
        }

        return view;
    }

    /// <summary>
    /// The same object that sits in the list, so a name, team or metadata update made through the
    /// base class also reaches the list's entry. After Clear it is null and such updates do
    /// nothing.
    /// </summary>
    protected override LeaderboardPlayerData? OwnRow => _myData;
}
