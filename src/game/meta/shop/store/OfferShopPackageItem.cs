/*
 * Lays out the card of a timed offer once, in the constructor, and fills it from the package each
 * time Show runs. Show sets the name, badge and timer first, then waits for the rewards, because
 * the card's height and the place of the button row depend on them.
 */
using Kelbrine.UI;

namespace Kelbrine.Meta.Shop;

/// <summary>A personalised offer, with the time that is left of it.</summary>
public sealed class OfferShopPackageItem : PackageItem
{
    private const float OneRowHeight = 420;
    private const float TwoRowsHeight = 460;
    private const float OneRowButtonTop = 130;
    private const float TwoRowsButtonTop = 134;

    private readonly Ribbon _name = new(null, 520, PopupTheme.Hard);
    private readonly PropositionArea _propositionArea = new();
    private readonly TimerPill _timer = new(width: 272);
    private readonly OfferContent _content = new();
    private readonly Node _buttonHolder = new();

    public OfferShopPackageItem()
        : base("shop/card-purple", OneRowHeight)
    {
        Add(_content.Scaled(0.95f).At(0, 28));
        Add(_name.Scaled(0.85f).Anchored(Anchor.Top, 0, -32));
        Add(_buttonHolder.Banded(0, 0)).With(
            _timer.Pinned(Anchor.Left, 72, -36), BuyButton.Pinned(Anchor.Right, -40, -36));
        Add(_propositionArea.Anchored(Anchor.TopLeft, 52, -44));
    }

    public override void Dispose()
    {
        _content.Dispose();
        // Turned off before base.Dispose hands the card back to its pool, which therefore comes
        // last.
        _timer.Display.SetDisplayActive(false);
        base.Dispose();
    }

    protected override async Task Show(CancellationToken token)
    {
        _name.Title.SetWithLocalization(PackageData.NameKey);
        _propositionArea.SetVisuals(PackageData.Proposition, PackageData.ValueProposition);
        _timer.Display.Start(PackageData.ExpirationDate);
        await _content.SetRewards(PackageData.Resources, token);
        // Set both ways, since a reused card may still be tall: a second row gives 460 high with
        // buttons at 134, otherwise 420 and 130.
        this.Sized(Width, _content.HasSecondRow ? TwoRowsHeight : OneRowHeight);
        _buttonHolder.At(0, _content.HasSecondRow ? TwoRowsButtonTop : OneRowButtonTop);
    }
}
