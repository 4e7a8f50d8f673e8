using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Meta.Shop;

/// <summary>One card of the shop's list. Disposing it returns it to its pool, and the next shop fills it anew.</summary>
public abstract class ShopItem(string backing, float height) : Sprite(backing, Width, height), IDisposable
{
    protected const float Width = 780;

    private PoolKey _poolKey;

    public void SetPoolKey(PoolKey poolKey) => _poolKey = poolKey;

    public virtual void Dispose() => PoolManager.SafeReleaseObject(_poolKey, this);
}

/// <summary>The card of a section in which coins are spent.</summary>
public abstract class SinkItem(string backing, float height) : ShopItem(backing, height)
{
    /// <param name="messagePoint">Where its notes appear.</param>
    public abstract void SetData(Node messagePoint);

    public abstract void OnToggleSection(bool active, bool previousState);
}

/// <summary>The card of a package that is sold for money.</summary>
public abstract class PackageItem : ShopItem
{
    private PaymentManager _payments = null!;
    private Action? _closeCallback;
    private Node? _packageDataObject;

    protected PackageItem(string backing, float height)
        : base(backing, height) => BuyButton.Clicked += () => OnBuyClicked().Forget();

    /// <summary>Set by <see cref="SetData"/>.</summary>
    public PaymentPackage Package { get; private set; } = null!;

    public PaymentPackageData PackageData => Package.Data;

    public PriceButton BuyButton { get; } = ShopParts.BuyButton();

    protected string ActionSource { get; private set; } = "";

    public void Inject(PaymentManager payments) => _payments = payments;

    public Task SetData(PaymentPackage package, string actionSource, Action? closePopupCallback, CancellationToken token)
    {
        (Package, ActionSource, _closeCallback) = (package, actionSource, closePopupCallback);
        BuyButton.SetPrice(package.Product.Price);
        return Show(token);
    }

    public override void Dispose()
    {
        AddressableWrapper.ReleaseInstance(_packageDataObject);
        (_packageDataObject, _closeCallback) = (null, null);
        base.Dispose();
    }

    /// <summary>Sets every part from the package: the card may have shown another one before.</summary>
    protected abstract Task Show(CancellationToken token);

    protected virtual async Task OnBuyClicked()
    {
        await _payments.BuyPackage(PackageData, ActionSource, hidePopups: true);
        _closeCallback?.Invoke();
    }

    protected async Task SetVisual(Node root, CancellationToken token)
    {
        if (PackageData is StandardPaymentPackageData { AssetPath: { Length: > 0 } path })
        {
            _packageDataObject ??= await AddressableWrapper.InstantiateAssetAsync<Node>(path, root, token);
        }
    }
}
