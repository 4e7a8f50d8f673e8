using System.Globalization;
using Kelbrine.Foundation;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Meta.Events;

/// <summary>
/// A light line of the race as a list: it keeps what it shows and borrows a drawn root from the pool while it is in
/// view. The race draws horses, not lines; the pair stays for a list of the same board.
/// </summary>
public sealed class BeatXLevelPopupLine : Node
{
    private BeatXLevelPopupLineRoot? _root;
    private string _username = "";
    private int _rank;
    private int _level;
    private RankReward? _reward;
    private bool _hide;

    public BeatXLevelPopupLine()
        : base(nameof(BeatXLevelPopupLine)) => Size = new Vector2(ScrollList.RowWidth, BeatXLevelPopupLineRoot.Height);

    public BeatXLevelPopupLineRoot? Root => _root;

    public static bool IsAttachable() => PoolManager.Instance.ContainsPool(PoolKey.BeatXItemRoot);

    public void AddMetadata(string username, int rank, int level, RankReward? reward, bool hide) =>
        (_username, _rank, _level, _reward, _hide) = (username, rank, level, reward, hide);

    public bool IsHidden() => _hide;

    /// <summary>Takes a root from the pool while the line shows and has none.</summary>
    public void AttachRoot()
    {
        if (_hide || _root is not null || !IsAttachable())
        {
            return;
        }

        AttachSpecial(PoolManager.Instance.GetGameObject<BeatXLevelPopupLineRoot>(PoolKey.BeatXItemRoot));
    }

    public void AttachSpecial(BeatXLevelPopupLineRoot root)
    {
        _root = root;
        root.SetNewParent(this);
        root.FillLine(_username, _rank, _level, _reward);
    }

    public void ReleaseRoot()
    {
        if (_root is { } root)
        {
            _root = null;
            PoolManager.SafeReleaseObject(PoolKey.BeatXItemRoot, root);
        }
    }

    protected override void OnDestroy()
    {
        ReleaseRoot();
        base.OnDestroy();
    }
}

/// <summary>The drawn part of a line: the place with its medal, the name, the levels beaten and the prize.</summary>
public sealed class BeatXLevelPopupLineRoot : Node
{
    public const float Height = 112;

    public static readonly AssetReference AssetKey = new("BeatXLevelLeaderboardItemRoot");

    private readonly KBRText _name = Texts.Styled(TextStyles.Heading.AlignedLeft() with { Size = 36 }, width: 280, height: 52);
    private readonly KBRText _rank = Texts.Outlined(width: 88, height: 64, size: 36);
    private readonly KBRText _count = Texts.Styled(TextStyles.Caption.AlignedLeft(), width: 280, height: 40);
    private readonly ResourceItemView _reward = new(80);
    private readonly Node _rewardRoot;

    public BeatXLevelPopupLineRoot()
        : base(nameof(BeatXLevelPopupLineRoot))
    {
        Size = new Vector2(ScrollList.RowWidth, Height);
        Add(new Sprite("events/row") { IgnoresLayout = true }.Stretched());
        var place = Add(new Node("Place").Sized(88, 88).At((-ScrollList.RowWidth / 2) + 60, 0));
        Badges.Add(place.Add(new Node("NoMedal").Sized(88, 88)));
        for (var rank = 1; rank <= 3; rank++)
        {
            Badges.Add(place.Add(Sprite.Icon($"events/rank-{rank}", 88)));
        }

        place.Add(_rank);
        Add(new Column(0) { Alignment = Anchor.Left }.With(_name, _count).Sized(280, 96).At(-80, 0));
        _rewardRoot = Add(new Node("Reward").Sized(96, 96).At((ScrollList.RowWidth / 2) - 72, 0).With(_reward));
    }

    /// <summary>Badge 0 stands for no medal, badges 1 to 3 for the first places.</summary>
    public List<Node> Badges { get; } = [];

    public void SetNewParent(Node parent)
    {
        SetParent(parent);
        (Scale, Position, SizeDelta) = (Vector2.One, Vector2.Zero, parent.Size);
    }

    public void FillLine(string username, int rank, int level, RankReward? rankReward)
    {
        _name.SetPlayerText(username);
        _rank.Text = rank.ToString(CultureInfo.InvariantCulture);
        _count.Text = level.ToString(CultureInfo.InvariantCulture);
        for (var index = 0; index < Badges.Count; index++)
        {
            Badges[index].Active = index == rank;
        }

        var hasMedal = rank >= 1 && rank < Badges.Count;
        Badges[0].Active = !hasMedal;
        Badges[hasMedal ? rank : 0].Active = true;
        SetReward(rankReward);
    }

    private void SetReward(RankReward? rankReward)
    {
        if (rankReward is { Rewards: [var first, ..] })
        {
            _rewardRoot.Active = true;
            _reward.SetData(first, isPrefixActive: true);
        }
        else
        {
            _rewardRoot.Active = false;
        }
    }
}

/// <summary>The root of the race's lines, for its pool.</summary>
internal sealed class BeatXLevelsContent : IAssetSource
{
    public void Register(AssetRegistry assets) =>
        assets.AddPrefab(BeatXLevelPopupLineRoot.AssetKey.RuntimeKey, () => new BeatXLevelPopupLineRoot());
}
