/*
 * Lays out an offer's rewards as a coin picture with its amount, next to two rows of item slots.
 * The slots are built once with the object, and SetRewards then only fills, hides and spaces them,
 * so it can be called again with other rewards. The coin picture is loaded asynchronously, and the
 * task from SetRewards covers that load. Dispose gives the picture back.
 */
using Kelbrine.Config;
using Kelbrine.Foundation;
using Kelbrine.Services;

namespace Kelbrine.UI;

/// <summary>The rewards of an offer: its coins as one large picture, and the rest in one or two rows beside it.</summary>
public sealed class OfferContent : Row, IDisposable
{
    private const int ItemsPerRow = 4;
    private const float ItemSide = 88;
    private const float CoinsVisualSize = 160;
    private const float DefaultSpacing = 16;

    private readonly Node _coinOfferVisualRoot = new Node().Sized(CoinsVisualSize, CoinsVisualSize);
    private readonly KBRText _coinOfferAmount = Texts.Styled(TextStyles.Gold with { Size = 44 }, null, 184, 56);
    private readonly Row _firstContentGrid = NewRow();
    private readonly Row _secondContentGrid = NewRow();
    private readonly Column _coins;
    private readonly Column _resourcesRoot;
    private Node? _coinVisual;

    public OfferContent()
        : base(spacing: 16)
    {
        _coins = Add(new Column(spacing: -24) { _coinOfferVisualRoot, _coinOfferAmount });
        _resourcesRoot = Add(new Column(spacing: 8) { _firstContentGrid, _secondContentGrid });
    }

    public bool HasSecondRow { get; private set; }

    public static float CalculateSpacing(int count) => count switch
    {
        2 => 30,
        3 => 20,
        _ => DefaultSpacing,
    };

    /// <summary>Rewards beyond the eight places are not shown. The first coin picture that is asked for stays.</summary>
    public Task SetRewards(
        IReadOnlyList<ResourceData> resources, CancellationToken token = default, string coinVisualKey = UiVisuals.Coins)
    {
        var coin = resources.FirstOrDefault(resource => resource.Type == ResourceType.Coin);
        // Only the first coin entry is taken out; a second one with another value stays among the
        // items. Without coins nothing is removed.
        var others = resources.Where(resource => resource != coin).ToList();
        // Five or more items are split in half, the odd one going to the first row: 5 gives 3 and
        // 2, 7 gives 4 and 3, 8 gives 4 and 4.
        var inFirstRow = others.Count > ItemsPerRow ? others.Count - others.Count / 2 : others.Count;
        (_coins.Active, _coinOfferAmount.Text) = (coin is not null, coin?.Value.ToFormattedString() ?? "");
        _resourcesRoot.Active = others.Count > 0;
        _secondContentGrid.Active = HasSecondRow = inFirstRow < others.Count;
        _firstContentGrid.Padding = new Insets(0, HasSecondRow ? 0 : 10);
        SetOfferItems(others[..inFirstRow], _firstContentGrid);
        SetOfferItems(others[inFirstRow..], _secondContentGrid);
        return SetVisual(coinVisualKey, token);
    }

    public void Dispose()
    {
        // Clearing the field afterwards keeps a second call from releasing the same instance
        // again, and lets a later SetRewards load a new picture.
        AddressableWrapper.ReleaseInstance(_coinVisual);
        _coinVisual = null;
    }

    private static Row NewRow() =>
        new() { Children = [.. Enumerable.Range(0, ItemsPerRow).Select(_ => new ResourceItemView(ItemSide))] };

    private static void SetOfferItems(List<ResourceData> rewards, Row row)
    {
        row.Spacing = CalculateSpacing(rewards.Count);
        // Walks the fixed slots and not the rewards, so slots left over from a longer list are
        // hidden and a row's fifth reward is never reached.
        foreach (var (index, view) in row.Children.Cast<ResourceItemView>().Index())
        {
            view.Active = index < rewards.Count;
            if (view.Active)
            {
                view.SetData(rewards[index]);
            }
        }
    }

    private async Task SetVisual(string key, CancellationToken token)
    {
        _coinVisual ??= await AddressableWrapper.InstantiateAssetAsync<Node>(key, _coinOfferVisualRoot, token);
        _coinVisual?.Size = new Vector2(CoinsVisualSize);
    }
}
