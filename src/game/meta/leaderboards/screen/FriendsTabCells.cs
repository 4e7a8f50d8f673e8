/*
 * Draws the rows of the friends tab: a player with buttons, the search by id, a line of text and a
 * separator. Each row builds its nodes once in its constructor, and SetCellData then fills it,
 * again whenever the list reuses it for another item. Click handlers are therefore attached once
 * and read whatever delegate and item the latest fill stored, so a click before the first fill
 * does nothing. The rows hold no friend logic: they hand their item or input field to the
 * delegate. A player row also owns a running badge load, which is cancelled when the row is
 * refilled or destroyed.
 */
using Kelbrine.Data;
using Kelbrine.Foundation;
using Kelbrine.Meta.Teams;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Meta.Leaderboards;

/// <summary>A line of a player to befriend: picture, name and team, with add and, where it may go, dismiss.</summary>
public sealed class FriendCellView : CommonEnhancedCellImplementation<FriendCellView, FriendCellData>
{
    private FriendsLeaderboardData? _data;
    private IFriendCellDelegate? _delegate;
    /// <summary>
    /// Owned by this row. At most one source is held at a time, since SetCellData cancels and
    /// disposes the old one before it makes the next.
    /// </summary>
    private CancellationTokenSource? _badgeLoad;

    public FriendCellView(bool isRequest)
        : base(CommonScrollerDelegate.CellViewSize)
    {
        // The flag changes only names and art, and is fixed for the row's life. What the buttons
        // do comes from the delegate given to SetCellData, so the template and the delegate have
        // to be chosen together.
        Name = isRequest ? "FriendRequestView" : nameof(FriendCellView);
        var face = Add(new Sprite(isRequest ? "leaderboards/row-request" : "leaderboards/row-friend") { Name = "Face" }.Stretched());
        var button = Add(Buttons.Around(new Node("Tap")).Named("RowButton").Stretched());
        button.PressedScale = 1;
        portrait = face.Add(new ProfilePicturePortrait(112) { FbImageMaxSize = FBImageSize.Small }.Pinned(Anchor.Left, 18, 0));
        profileBorder = face.Add(new Sprite("leaderboards/border", 112, 112).Pinned(Anchor.Left, 18, 0));
        // The text starts at 148 because the portrait covers 18 to 130, which leaves 18 between
        // them.
        playerName = face.Add(new KBRText(TextStyles.Heading.AlignedLeft() with { Size = 36 }) { Wraps = false }.Pinned(Anchor.Left, 148, 24).Sized(360, 50));
        teamViewRoot = face.Add(new Node("Team").Pinned(Anchor.Left, 148, -28).Sized(360, 44));
        teamBadgeComponent = teamViewRoot.Add(new TeamBadgeComponent(44).Pinned(Anchor.Left, 0, 0));
        teamName = teamViewRoot.Add(new KBRText(TextStyles.Caption.AlignedLeft() with { Size = 28 }) { Wraps = false }.Pinned(Anchor.Left, 54, 0).Sized(300, 40));
        addButton = Add(Buttons.Round(isRequest ? "friends/friend-accept" : "friends/friend-add", KitColor.Green, 96)
            .Named(isRequest ? "AcceptFriendButton" : "AddFriendButton").Pinned(Anchor.Right, -20, 0));
        dismissButton = Buttons.Round("friends/friend-cancel", KitColor.Red, 96).Named("DismissButton");
        // The add button takes 20 + 96 = 116 from the right edge, so 132 leaves a gap of 16. This
        // wrapping node is what SetCellData hides; the add button keeps its place either way.
        dismissButtonObject = Add(new Node("Dismiss") { dismissButton }.Pinned(Anchor.Right, -132, 0).Sized(96, 96));
        var menu = new LeaderboardContextPopMenu().Inactive();
        var below = Add(new Node("MenuBelow").Pinned(Anchor.Bottom, -40, 0).Sized(LeaderboardContextPopMenu.Width, 0));
        var above = Add(new Node("MenuAbove").Pinned(Anchor.Top, -40, 0).Sized(LeaderboardContextPopMenu.Width, 0));
        // With the pivot at the middle of its top edge, the menu hangs down from the zero-height
        // node at the row's lower edge.
        menu.Pivot = new Vector2(0.5f, 1);
        below.Add(menu.Pinned(Anchor.Top, 0, 0));
        context = Add(new LeaderboardContext(button, menu) { ContextPopMenuDownParent = below, ContextPopMenuUpParent = above });
        context.AddHandler(new PlayerProfileContext { portrait = portrait });
        context.AddHandler(new TeamContext { root = this });
        addButton.Clicked += () =>
        {
            if (_delegate is not null && _data is not null)
            {
                _delegate.AddCallback(_data);
            }
        };
        dismissButton.Clicked += () =>
        {
            if (_delegate is not null && _data is not null)
            {
                _delegate.DismissCallback(_data);
            }
        };
    }

    public LeaderboardContext context { get; }
    public KBRText playerName { get; }
    public Node profileBorder { get; }
    public ProfilePicturePortrait portrait { get; }
    public Node teamViewRoot { get; }
    public TeamBadgeComponent teamBadgeComponent { get; }
    public KBRText teamName { get; }
    public Node dismissButtonObject { get; }
    public KBRButton addButton { get; }
    public KBRButton dismissButton { get; }
    public TeamsCollection teamsCollection { get; set; } = new();

    public FriendsLeaderboardData? Item => _data;

    /// <summary>
    /// Set teamsCollection before calling this, because the badge load started here is given the
    /// collection as it is at that moment.
    /// </summary>
    public override void SetCellData(FriendCellData data)
    {
        _delegate = data.Delegate;
        dismissButtonObject.Active = data.CanDismiss;
        if (data.LeaderboardData?.PlayerData is not { } player)
        {
            return;
        }

        _data = data.LeaderboardData;
        // The row may still be loading the badge of the player it showed before. That load is
        // cancelled first, so that it does not go on beside the one for the new player.
        _badgeLoad?.Cancel();
        _badgeLoad?.Dispose();
        _badgeLoad = null;
        // Both parts are needed: a player with a team but no metadata gets the team line hidden,
        // just like a player without a team.
        if (player.Team.IsDefined() && player.TeamMetadata is { } metadata)
        {
            teamViewRoot.Active = true;
            _badgeLoad = CancellationTokenSource.CreateLinkedTokenSource(DestroyToken);
            teamBadgeComponent.SetData(new TeamsMetaData(metadata), teamsCollection, _badgeLoad.Token).Forget();
            teamName.SetPlayerText(metadata.TeamName);
        }
        else
        {
            teamViewRoot.Active = false;
        }

        playerName.SetPlayerText(player.Username);
        profileBorder.Active = true;
        // A Facebook picture is set up from the player's Facebook id and small picture, while any
        // other choice is set up from its key alone.
        if (player.PlayerMetadata.SelectedProfilePicture == ProfilePictureKey.Facebook)
        {
            portrait.SetupFacebookPicture(player.PlayerMetadata.FacebookId, player.PlayerMetadata.SmallFacebookPicture);
        }
        else
        {
            portrait.SetupPicture(player.PlayerMetadata.SelectedProfilePicture);
        }

        context.SetData(player, ContextSource.Friends);
    }

    protected override void OnDestroy()
    {
        // Cancel comes before Dispose, because a disposed source can no longer be cancelled and
        // the load would not be told to stop.
        _badgeLoad?.Cancel();
        _badgeLoad?.Dispose();
        portrait.Dispose();
        base.OnDestroy();
    }
}

/// <summary>The search by id: the field with its search and clear buttons, and the player's own id to share.</summary>
public sealed class SearchFriendsCellView : CommonEnhancedCellImplementation<SearchFriendsCellView, SearchFriendsDelegate>
{
    public const string ShareIdKey = "friends.share.myId";

    /// <summary>The row's height, with room for the id on a line of its own under the field, and the share button below.</summary>
    public const float Height = 320;

    /// <summary>
    /// From the top, the field covers 24 to 120, and the id starts at 24 + 96 + 12 = 132 and ends
    /// at 180. The share button ends 28 above the bottom, at 292 of 320, so 112 units are left for
    /// it under the id.
    /// </summary>
    private const float Margin = 24;
    private const float Gap = 12;
    private const float FieldHeight = 96;
    private const float ShareWidth = 264;

    private SearchFriendsDelegate? _delegate;

    public SearchFriendsCellView()
        : base(Height)
    {
        // The list lays its rows out at its own width, so the field and the id take what the buttons beside them leave.
        var face = Add(new Sprite("leaderboards/row-search") { Name = "Face" }.Stretched());
        // The width left over is 24 + 2 * (96 + 12) + 24 = 264. In a row 1000 wide the field is
        // 736 wide and ends at 760, and the search button starts at 1000 - 132 - 96 = 772, the gap
        // of 12 further on.
        inputText = face.Add(new KBRInputText(height: FieldHeight) { Name = "SearchField" }
            .Pinned(Anchor.TopLeft, Margin, -Margin).Spanning(Margin + (2 * (FieldHeight + Gap)) + Margin, FieldHeight));
        searchButton = face.Add(Buttons.Round("icons/search", KitColor.Green, FieldHeight).Named("SearchButton")
            .Pinned(Anchor.TopRight, -(Margin + FieldHeight + Gap), -Margin));
        clearSearchButton = face.Add(Buttons.Round("ui/close", KitColor.Red, FieldHeight).Named("ClearSearchButton")
            .Pinned(Anchor.TopRight, -Margin, -Margin));
        // The id stands whole after its label, across the row, with the share button under it.
        myIdText = face.Add(new KBRText(TextStyles.Caption.AlignedLeft()) { Wraps = false, SmallestScale = 0.8f }
            .Pinned(Anchor.TopLeft, Margin, -(Margin + FieldHeight + Gap)).Spanning(2 * Margin, 48));
        copyMyIdButton = face.Add(Buttons.Small("friends.share.id", KitColor.Blue, ShareWidth).Named("ShareMyIdButton")
            .Pinned(Anchor.BottomRight, -(Margin + 8), Margin + 4));
        copyMyIdButton.Clicked += () => _delegate?.ShareMyPlayerIdAsync().Forget();
        searchButton.Clicked += () => _delegate?.SearchPressed(inputText);
        clearSearchButton.Clicked += () => _delegate?.ClearSearchPressed(inputText);
    }

    public KBRInputText inputText { get; }
    public KBRText myIdText { get; }
    public KBRButton copyMyIdButton { get; }
    public KBRButton searchButton { get; }
    public KBRButton clearSearchButton { get; }

    public override void SetCellData(SearchFriendsDelegate data)
    {
        // The delegate is stored for the click handlers, which look it up at each click. The id
        // shown is the one read during this fill, and a later change shows only after another
        // fill.
        _delegate = data;
        data.SetupInput(inputText);
        myIdText.SetWithLocalization(ShareIdKey, PlayerTexts.Unbroken(data.MyPlayerId));
    }
}

file static class RowSpans
{
    /// <summary>
    /// Call this after Pinned with a left anchor. It moves only the right anchor to the parent's
    /// right edge, so the size becomes relative to the parent's width: a leftOver of 48 in a parent
    /// 1000 wide gives 952. The node's own type is returned, so the result can be assigned without
    /// a cast.
    /// </summary>
    extension<T>(T node) where T : Node
    {
        /// <summary>Stretches a node pinned on the left across its parent's width, less <paramref name="leftOver"/> units.</summary>
        public T Spanning(float leftOver, float height)
        {
            (node.AnchorMax, node.SizeDelta) = (node.AnchorMax with { X = 1 }, new Vector2(-leftOver, height));
            return node;
        }
    }
}

/// <summary>A line of text: a header over a group, or the answer to a search.</summary>
public sealed class FriendsMessageCellView : CommonEnhancedCellImplementation<FriendsMessageCellView, string>
{
    public FriendsMessageCellView(bool isHeader)
        : base(isHeader ? 72 : 112)
    {
        Name = isHeader ? "FriendsHeaderView" : nameof(FriendsMessageCellView);
        var face = Add(new Sprite(isHeader ? "leaderboards/row-header" : "leaderboards/row-message") { Name = "Face" }.Stretched());
        messageText = face.Add(new KBRText((isHeader ? TextStyles.Heading with { Size = 34 } : TextStyles.Body with { Size = 30 }))
        { Name = "MessageText" }.Stretched(new Insets(24, 6)));
    }

    public KBRText messageText { get; }

    /// <summary>
    /// The string is a localization key, not text to show as it stands.
    /// </summary>
    public override void SetCellData(string data) => messageText.SetWithLocalization(data);
}

/// <summary>The dashed line between two groups.</summary>
public sealed class FriendsSeparatorView : CommonEnhancedCellImplementation
{
    public FriendsSeparatorView()
        : base(32) => Add(new Sprite("leaderboards/row-separator") { Name = "Face" }.Stretched());
}
