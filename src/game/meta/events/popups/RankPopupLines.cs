using System.Globalization;
using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.Meta.Leaderboards;
using Kelbrine.Meta.Teams;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Meta.Events;

/// <summary>
/// What a row of an event's board shows: name, place, points, the place's badge and reward, and the row's context
/// menu. Roots come from a pool and are lent to the light lines inside the list's window; filling one for another row
/// replaces everything it showed.
/// </summary>
public abstract class RankPopupLineRoot : Node
{
    public const float Height = 112;

    // The reward's icon over its amount, one under the other, so that the number never covers the picture.
    private const float IconSide = 60;

    private int _fill;

    protected RankPopupLineRoot(string scoreIcon, string background = "events/row")
    {
        Name = GetType().Name;
        Size = new Vector2(ScrollList.RowWidth, Height);
        myRectTransform = this;
        var face = new Sprite(background, ScrollList.RowWidth, Height);
        var button = Add(Buttons.Around(face).Named("RowButton")).Stretched();
        button.PressedScale = 1;
        badges =
        [
            face.Add(new Node("PlainMark").Pinned(Anchor.Left, 16, 4).Sized(80, 80)),
            face.Add(Sprite.Icon("events/rank-1", 84).Pinned(Anchor.Left, 14, 4)),
            face.Add(Sprite.Icon("events/rank-2", 84).Pinned(Anchor.Left, 14, 4)),
            face.Add(Sprite.Icon("events/rank-3", 84).Pinned(Anchor.Left, 14, 4)),
        ];
        rankText = face.Add(Texts.Outlined(width: 80, height: 56, size: 34).Pinned(Anchor.Left, 16, 6));
        rankText.Wraps = false;
        playerName = face.Add(new KBRText(TextStyles.Heading.AlignedLeft() with { Size = 36 }) { Wraps = false }
            .Pinned(Anchor.Left, 116, 20).Sized(300, 52));
        face.Add(Sprite.Icon(scoreIcon, 36).Pinned(Anchor.Left, 116, -24));
        medalCountText = face.Add(new KBRText(TextStyles.Caption.AlignedLeft() with { Size = 30 }) { Wraps = false }
            .Pinned(Anchor.Left, 160, -24).Sized(220, 40));
        rewardRoot = face.Add(new Node("Reward").Pinned(Anchor.Right, -18, 2).Sized(128, IconSide + 40));
        rewardIcon = rewardRoot.Add(Sprite.Icon(null, IconSide).Pinned(Anchor.Top, 0, 0));
        rewardAmount = rewardRoot.Add(Texts.Outlined(width: 128, height: 40, size: 28).Pinned(Anchor.Bottom));
        rewardAmount.Wraps = false;
        openTooltipButton = rewardRoot.Add(new KBRButton { Name = "RewardButton" }.Stretched());
        var menu = Add(new Sprite("ui/pill-dark", 360, 96) { Name = "ContextMenu", ReceivesInput = true }.Pinned(Anchor.Right, -10, 0));
        var viewProfile = menu.Add(Buttons.Small("leaderboard.page.view.profile.tooltip", KitColor.Blue, 320).Named("ViewProfileButton").Anchored(Anchor.Center));
        context = Add(new LeaderboardContext(button, menu));
        context.AddHandler(new PlayerProfileContext());
        viewProfile.Clicked += context.ContextMenuButtonPressed;
    }

    public KBRText playerName { get; }

    public KBRText rankText { get; }

    public KBRText medalCountText { get; }

    /// <summary>Element 0 is the plain mark of a place without a badge.</summary>
    public Node[] badges { get; }

    public Node myRectTransform { get; }

    public Node rewardRoot { get; }

    public Sprite rewardIcon { get; }

    public KBRText rewardAmount { get; }

    public KBRButton openTooltipButton { get; }

    public LeaderboardContext context { get; }

    /// <summary>The row that the root shows now.</summary>
    public LeaderboardPlayerData? PlayerData { get; private set; }

    protected IReadOnlyList<ResourceData>? ChestRewards { get; private set; }

    protected Art? LoadedAsset { get; private set; }

    protected abstract ContextSource Source { get; }

    /// <summary>Makes the root fill the line: it takes the line's place and size, whatever it held before.</summary>
    public void SetNewParent(Node theParent)
    {
        SetParent(theParent, keepWorld: false);
        Scale = Vector2.One;
        this.Stretched();
        Position = Vector2.Zero;
    }

    public void FillLine(LeaderboardPlayerData playerData, RankReward? rankReward, IReadOnlyList<ResourceData>? chestRewards)
    {
        _fill++;
        PlayerData = playerData;
        ChestRewards = chestRewards;
        playerName.SetPlayerText(playerData.Username);
        rankText.Text = playerData.Rank.ToString(CultureInfo.InvariantCulture);
        medalCountText.Text = playerData.Score.ToString(CultureInfo.InvariantCulture);
        context.SetData(playerData, Source);
        ShowBadges(playerData.Rank);
        OnChestRewardsSet(chestRewards);
        if (rankReward?.Rewards is [{ } first, ..])
        {
            SetReward(first);
        }
        else
        {
            ClearPrevious();
            rewardRoot.Active = false;
        }
    }

    /// <summary>Gives back the icon loaded for the last reward.</summary>
    public void ClearPrevious()
    {
        if (LoadedAsset is not null)
        {
            AddressableWrapper.ReleaseInstance(LoadedAsset);
            LoadedAsset = null;
            rewardIcon.Art = null;
        }
    }

    public void SetReward(ResourceData data)
    {
        LoadAsset(data.Type).Forget();
        rewardRoot.Active = true;
        rewardAmount.Text = data.Type.IsUnlimitedResourceType() || !data.Type.IsChestType()
            ? ResourceItemView.FormatAmount(data)
            : "x1";
    }

    /// <summary>
    /// Loads the reward's icon. A load that ends after the root was destroyed, or after it was filled for another row,
    /// gives its icon straight back, so a reused root never shows the picture of the row it showed before.
    /// </summary>
    public async Task LoadAsset(ResourceType type)
    {
        ClearPrevious();
        var fill = _fill;
        var key = AddressableWrapper.TextureHolder?.GetResourceTypeAssetReferenceAtlasedSprite(type) ?? type.IconKey();
        Art? art;
        try
        {
            art = await AddressableWrapper.LoadAssetAsync<Art>(key, DestroyToken);
        }
        catch (OperationCanceledException)
        {
            return;
        }

        if (IsDestroyed || fill != _fill)
        {
            AddressableWrapper.ReleaseInstance(art);
            return;
        }

        LoadedAsset = art;
        rewardIcon.Art = art;
    }

    /// <summary>Asks the popup to show what the row's chest holds.</summary>
    public abstract void RequestTooltip();

    protected abstract void ShowBadges(int rank);

    protected virtual void OnChestRewardsSet(IReadOnlyList<ResourceData>? chestRewards)
    {
    }

    /// <summary>Shows the badge of the place alone, or the plain mark for a place without one.</summary>
    protected void ShowBadge(int shown)
    {
        for (var i = 0; i < badges.Length; i++)
        {
            badges[i].Active = i == shown;
        }

        // A medal carries its own number, drawn over it; the plain mark shows the number alone.
        rankText.Active = true;
    }

    protected override void OnStart() => openTooltipButton.Clicked += RequestTooltip;

    protected override void OnDestroy()
    {
        ClearPrevious();
        base.OnDestroy();
    }
}

/// <summary>
/// A light line of an event's board: it keeps its row and holds its place in the list, and borrows a pooled root only
/// while it is inside the list's window. The player's own line lends nothing: the pinned copy shows it.
/// </summary>
public abstract class RankPopupLine<TRoot> : Node
    where TRoot : RankPopupLineRoot
{
    protected RankPopupLine()
    {
        Name = GetType().Name;
        Size = new Vector2(ScrollList.RowWidth, RankPopupLineRoot.Height);
        me = this;
    }

    public Node me { get; }

    public LeaderboardPlayerData? PlayerData { get; private set; }

    public RankReward? Reward { get; private set; }

    public IReadOnlyList<ResourceData>? ChestRewards { get; private set; }

    /// <summary>The root on loan, if any.</summary>
    public TRoot? Root { get; private set; }

    protected bool IsInvisible { get; private set; }

    protected abstract PoolKey RootPool { get; }

    public bool IsHidden() => IsInvisible;

    public void AddMetadata(LeaderboardPlayerData playerData, RankReward? reward, IReadOnlyList<ResourceData>? chestRewards, bool hide) =>
        (PlayerData, Reward, ChestRewards, IsInvisible) = (playerData, reward, chestRewards, hide);

    public bool IsAttachable() => PoolManager.IsManagerActive() && PoolManager.Instance.ContainsPool(RootPool);

    public void AttachRoot()
    {
        if (IsInvisible || Root is not null || PlayerData is null || !IsAttachable())
        {
            return;
        }

        Root = PoolManager.Instance.GetGameObject<TRoot>(RootPool);
        Root.SetNewParent(me);
        Root.FillLine(PlayerData, Reward, ChestRewards);
    }

    public void ReleaseRoot()
    {
        if (Root is null)
        {
            return;
        }

        PoolManager.SafeReleaseObject(RootPool, Root);
        Root = null;
    }

    /// <summary>Shows the row in a root of its own that is never given back, as the pinned copy does.</summary>
    public void AttachSpecial(TRoot special)
    {
        special.SetNewParent(me);
        if (PlayerData is not null)
        {
            special.FillLine(PlayerData, Reward, ChestRewards);
        }
    }

    protected override void OnDestroy()
    {
        ReleaseRoot();
        base.OnDestroy();
    }
}

/// <summary>
/// Lends roots to the lines of a board's list: every line that shows in the window, even in part, holds one, and so do
/// those within a margin above and below it; after a rebuild so do the first lines, before the layout has placed them.
/// </summary>
public sealed class RankLineRootPass<TLine, TRoot>(ScrollView scrollView, Node topLimit, Node bottomLimit)
    where TLine : RankPopupLine<TRoot>
    where TRoot : RankPopupLineRoot
{
    /// <summary>How far beyond the window a line keeps its root, in lines' heights: a line scrolled in is never empty.</summary>
    public const float Margin = 1.2f;

    private const int FirstLinesAfterRebuild = 9;

    private float _lastCalculatedPosition = float.MinValue;
    private bool _fakePass;

    public List<TLine> Lines { get; } = new(50);

    /// <summary>After a rebuild: the next pass runs whatever the scroll position, and fills the first lines.</summary>
    public void Reset()
    {
        _lastCalculatedPosition = float.MinValue;
        _fakePass = true;
    }

    public void Run(bool isDisposed)
    {
        if (isDisposed || Lines.Count == 0 || !Lines[0].IsAttachable())
        {
            return;
        }

        // The list's place in its window: it moves when the player scrolls and when the layout first places the lines.
        var pos = Lines[0].WorldPosition.Y - topLimit.WorldPosition.Y + scrollView.VerticalPosition;
        if (MathF.Abs(pos - _lastCalculatedPosition) < 0.000001f)
        {
            return;
        }

        _lastCalculatedPosition = pos;
        var top = topLimit.WorldPosition.Y;
        var bottom = bottomLimit.WorldPosition.Y;
        for (var i = 0; i < Lines.Count; i++)
        {
            var line = Lines[i];
            var y = line.WorldCenter.Y;

            // The reach is measured from the line's middle: half of it still shows while its middle is past the edge.
            var reach = line.Size.Y * MathF.Abs(line.WorldScale.Y) * (0.5f + Margin);
            if ((_fakePass && i < FirstLinesAfterRebuild) || (y >= bottom - reach && y <= top + reach && !line.IsHidden()))
            {
                line.AttachRoot();
            }
            else
            {
                line.ReleaseRoot();
            }
        }

        _fakePass = false;
    }
}
