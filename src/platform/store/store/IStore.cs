using Quorvane.Platform.Networking;
using Quorvane.Platform.Services;
using Quorvane.Platform.Storefront.Entities;
using Quorvane.Platform.Storefront.Providers;
using Quorvane.Platform.Utilities;

namespace Quorvane.Platform.Storefront;

/// <summary>
/// The store: its content from the store service, purchases for currencies or real money, and the claims of paid orders.
/// Every call reports through one of its callbacks, once; either may be left out.
/// </summary>
public interface IStore
{
    void RequestStoreContent(Action<IReadOnlyStoreContent>? success, Action<Error>? failure);

    IReadOnlyStoreContent? GetStoreContent();

    void RequestPendingOrders(Action<IEnumerable<IReadOnlyOrder>>? success, Action<Error>? failure);

    IEnumerable<IReadOnlyOrder>? GetPendingOrders();

    /// <summary>Claims every paid order that the store service still holds, and gives what was not given yet.</summary>
    void ClaimPendingOrders(Action<IEnumerable<IReadOnlyOrder>>? success, Action<Error>? failure);

    void Buy(PurchaseParams purchaseParams, Action<IReadOnlyContent>? success, Action<Error>? failure);
}

/// <summary>Buys offers that come from outside the store content.</summary>
public interface IStoreService
{
    void Buy(IReadOnlyProduct? product, PurchaseParams purchaseParams, Action<IReadOnlyContent>? success, Action<Error>? failure);
}

/// <summary>The store as the platform builder drives it.</summary>
public interface IStoreInternal
{
    void Initialize(
        StoreOptions options,
        Platform.Store.IPurchasesInternal purchases,
        IAnalytics analytics,
        IPlatformIdentification identification,
        IPlatformNetworking networking);
}

/// <summary>One purchase attempt, by product id or for a given product.</summary>
public interface IAttemptPurchase
{
    void BuyProduct(PurchaseParams purchaseParams, Action<IReadOnlyContent>? success, Action<Error>? failure);

    void BuyProduct(IReadOnlyProduct product, PurchaseParams purchaseParams, Action<IReadOnlyContent>? success, Action<Error>? failure);
}

/// <summary>The claim of one paid order.</summary>
public interface IClaimProductOrder
{
    void ClaimProductOrder(IReadOnlyIapOrder order, bool deliverContent, Action<IReadOnlyContent>? success, Action<Error>? failure);
}

/// <summary>A purchase with real money.</summary>
public interface IPurchaseIap
{
    event Action<bool> OnIapPendingInSessionChanged;

    bool IsIapPendingInSession { get; }

    void BuyProduct(IReadOnlyProduct product, PurchaseParams purchaseParams, Action<IapOrder>? success, Action<Error>? failure);
}

/// <summary>A validated purchase of a product of the store content.</summary>
public interface IPurchase
{
    void Buy(PurchaseParams purchaseParams, Action<IReadOnlyContent>? success, Action<Error>? failure);
}

/// <summary>The store service's record of a purchase paid with currencies.</summary>
public interface IPurchaseUsingCurrency
{
    void BuyProduct(IReadOnlyProduct product, PurchaseParams purchaseParams, Action<IReadOnlyContent>? success, Action<Error>? failure);
}

/// <summary>Subscriptions driven on the store service, for testing them.</summary>
public interface IStoreCheats
{
    void Subscribe(string sku, Action? success, Action<Error>? failure);

    void RenewSubscription(string transactionId, Action? success, Action<Error>? failure);

    void EndSubscription(string transactionId, Action? success, Action<Error>? failure);

    void RestoreSubscription(string transactionId, Action? success, Action<Error>? failure);
}

/// <inheritdoc cref="IAttemptPurchase"/>
public sealed class AttemptPurchaseInternal(IAttemptPurchaseProvider provider) : IAttemptPurchase
{
    public void BuyProduct(PurchaseParams purchaseParams, Action<IReadOnlyContent>? success, Action<Error>? failure) =>
        provider.BuyProduct(purchaseParams, success, failure);

    public void BuyProduct(
        IReadOnlyProduct product, PurchaseParams purchaseParams, Action<IReadOnlyContent>? success, Action<Error>? failure) =>
        provider.BuyProduct(product, purchaseParams, success, failure);
}

/// <inheritdoc cref="IClaimProductOrder"/>
public sealed class ClaimProductOrderInternal(IClaimProductOrderProvider provider) : IClaimProductOrder
{
    public void ClaimProductOrder(
        IReadOnlyIapOrder order, bool deliverContent, Action<IReadOnlyContent>? success, Action<Error>? failure) =>
        provider.ClaimProductOrder(order, deliverContent, success, failure);
}

/// <inheritdoc cref="IPurchaseIap"/>
public sealed class PurchaseIapInternal(IPurchaseIapProvider provider) : IPurchaseIap
{
    public event Action<bool> OnIapPendingInSessionChanged
    {
        add => provider.OnIapPendingInSessionChanged += value;
        remove => provider.OnIapPendingInSessionChanged -= value;
    }

    /// <summary>As it was when this entry point was made.</summary>
    public bool IsIapPendingInSession { get; } = provider.IsIapPendingInSession;

    public void BuyProduct(
        IReadOnlyProduct product, PurchaseParams purchaseParams, Action<IapOrder>? success, Action<Error>? failure) =>
        provider.BuyProduct(product, purchaseParams, success, failure);
}

/// <inheritdoc cref="IPurchase"/>
public sealed class PurchaseInternal(IPurchaseProvider provider) : IPurchase
{
    public void Buy(PurchaseParams purchaseParams, Action<IReadOnlyContent>? success, Action<Error>? failure) =>
        provider.Buy(purchaseParams, success, failure);
}

/// <inheritdoc cref="IPurchaseUsingCurrency"/>
public sealed class PurchaseUsingCurrencyInternal(IPurchaseUsingCurrencyProvider provider) : IPurchaseUsingCurrency
{
    public void BuyProduct(
        IReadOnlyProduct product, PurchaseParams purchaseParams, Action<IReadOnlyContent>? success, Action<Error>? failure) =>
        provider.BuyProduct(product, purchaseParams, success, failure);
}

/// <inheritdoc cref="IStoreCheats"/>
public sealed class StoreCheats(IStoreCheatsProvider provider) : IStoreCheats
{
    public void Subscribe(string sku, Action? success, Action<Error>? failure) => provider.Subscribe(sku, success, failure);

    public void RenewSubscription(string transactionId, Action? success, Action<Error>? failure) =>
        provider.RenewSubscription(transactionId, success, failure);

    public void EndSubscription(string transactionId, Action? success, Action<Error>? failure) =>
        provider.EndSubscription(transactionId, success, failure);

    public void RestoreSubscription(string transactionId, Action? success, Action<Error>? failure) =>
        provider.RestoreSubscription(transactionId, success, failure);
}

/// <summary>The orders as the game sees them, paid ones first.</summary>
internal static class PendingOrdersExtensions
{
    public static List<IReadOnlyOrder> AsOrders(this IReadOnlyPendingOrders orders) =>
    [
        .. orders.GetIapOrders().Select(ToOrder),
        .. orders.GetMetagameOrders().Select(ToOrder),
    ];

    private static IReadOnlyOrder ToOrder(IReadOnlyOrder order) =>
        new Order { Id = order.Id, ProductId = order.ProductId, IsClaimed = order.IsClaimed };
}
