/*
 * Turns store operations into requests to the store service and its answers into entities or wire
 * objects for the caller. Each handler picks a route, builds a body and passes both to
 * HandlerUtils.Send, with a read function that pulls the needed part out of the answer. Products
 * from an offer take separate routes with larger bodies, a choice that Sources makes from the
 * product's source. Calls that charge, or that start or renew a subscription, also carry an
 * idempotency key. StoreHandler is given its routes, while the other handlers build theirs from
 * the default host and port when they are constructed.
 */
using System.Collections.Specialized;
using Quorvane.Platform.Networking;
using Quorvane.Platform.Storefront.Api;
using Quorvane.Platform.Storefront.Encoders;
using Quorvane.Platform.Storefront.Entities;
using Quorvane.Platform.Utilities;
using ProtoEmpty = Google.Protobuf.WellKnownTypes.Empty;

namespace Quorvane.Platform.Storefront.Handlers;

/// <summary>The store content and the pending orders.</summary>
public interface IStoreHandler
{
    void RequestPendingOrders(Action<Entities.PendingOrders>? success, Action<Error>? failure);

    void RequestStoreContent(Action<Api.StoreContent>? success, Action<Error>? failure);
}

/// <summary>Tells the store service that the player is about to pay for a product.</summary>
public interface IPurchaseIapHandler
{
    /// <summary>
    /// Success carries no data and means only that the service answered without an error; the
    /// payment is not part of this call.
    /// </summary>
    void IntentToBuy(IReadOnlyProduct product, string sku, Action? success, Action<Error>? failure);
}

/// <summary>Has the store service charge a product's price in currencies and grant its content.</summary>
public interface IPurchaseUsingCurrencyHandler
{
    void BuyProduct(IReadOnlyProduct product, PurchaseParams purchaseParams, Action<IReadOnlyContent>? success, Action<Error>? failure);
}

/// <summary>Has the store service check a paid order and grant its content.</summary>
public interface IClaimProductOrderHandler
{
    void ClaimProductOrder(IReadOnlyIapOrder order, Action<Api.Content>? success, Action<Error>? failure);
}

/// <summary>Drives subscriptions on the store service, for testing them.</summary>
public interface IStoreCheatsHandler
{
    void Subscribe(string sku, Action? success, Action<Error>? failure);

    void RenewSubscription(string transactionId, Action? success, Action<Error>? failure);

    void EndSubscription(string transactionId, Action? success, Action<Error>? failure);

    void RestoreSubscription(string transactionId, Action? success, Action<Error>? failure);
}

/// <summary>A second way to read the store content, whole or in parts.</summary>
public interface IStoreConfigurationHandler
{
    void RequestStoreContent(Action<IReadOnlyStoreContent>? success, Action<Error>? failure);
}

/// <inheritdoc cref="IStoreHandler"/>
public sealed class StoreHandler(IPlatformNetworking networkClient, IStoreEncoder encoder, IServiceRouteProvider serviceRouteProvider)
    : IStoreHandler
{
    /// <summary>
    /// An answer without orders ends in the failure callback: Read throws InvalidDataException,
    /// which Send turns into a "ResponseError".
    /// </summary>
    public void RequestPendingOrders(Action<Entities.PendingOrders>? success, Action<Error>? failure) =>
        HandlerUtils.Send<GetPendingOrdersResponse, Entities.PendingOrders>(
            networkClient,
            serviceRouteProvider.GetPendingOrdersRoute(),
            null,
            response => encoder.ToEntity(HandlerUtils.Read(response.Orders, "orders")),
            success,
            failure);

    /// <summary>
    /// Hands over the wire object as received, without the encoder, so the caller has to convert
    /// it. StoreConfigurationHandler reads the same route but delivers entities.
    /// </summary>
    public void RequestStoreContent(Action<Api.StoreContent>? success, Action<Error>? failure) =>
        HandlerUtils.Send<GetStoreContentResponse, Api.StoreContent>(
            networkClient,
            serviceRouteProvider.GetStoreContentRoute(),
            null,
            response => HandlerUtils.Read(response.StoreContent, "storeContent"),
            success,
            failure);
}

/// <inheritdoc cref="IPurchaseIapHandler"/>
public sealed class PurchaseIapHandler(IPlatformNetworking networkClient) : IPurchaseIapHandler
{
    /// <summary>
    /// Host and port are read from the settings once, when the handler is constructed; a setting
    /// changed later reaches only handlers built after it.
    /// </summary>
    private readonly ServiceRouteProvider _storeServiceRouter = new(ServiceRouteProvider.DefaultHost, ServiceRouteProvider.DefaultPort);

    public void IntentToBuy(IReadOnlyProduct product, string sku, Action? success, Action<Error>? failure)
    {
        // The return inside this branch keeps an offer from being announced a second time on the
        // plain route.
        if (Sources.IsOffer(product))
        {
            IntentToBuyOffer(product, sku, success, failure);
            return;
        }

        var body = new CreatePurchaseIntention(new PurchaseIntention(product.Id, sku));
        HandlerUtils.Send<Api.Empty>(networkClient, _storeServiceRouter.CreateIntentToBuyRoute(), body, success, failure);
    }

    /// <summary>
    /// Reached only when IsOffer holds, so the source sent is neither empty nor "undefined". The
    /// offer id can still be "undefined" when the product has none.
    /// </summary>
    private void IntentToBuyOffer(IReadOnlyProduct product, string sku, Action? success, Action<Error>? failure)
    {
        var body = new CreateOfferPurchaseIntention(
            new PurchaseIntention(product.Id, sku), Sources.OfferIdOf(product), product.Source);
        HandlerUtils.Send<Api.Empty>(networkClient, _storeServiceRouter.CreateIntentToBuyOfferRoute(), body, success, failure);
    }
}

/// <inheritdoc cref="IPurchaseUsingCurrencyHandler"/>
public sealed class PurchaseUsingCurrencyHandler(IPlatformNetworking networkClient, IStoreEncoder encoder)
    : IPurchaseUsingCurrencyHandler
{
    /// <summary>
    /// Metadata entry that carries the product id on the plain buying route. The name is reserved:
    /// a caller's own value under it is overwritten.
    /// </summary>
    public const string CustomPayloadKeyProductId = "__quorvane_platform_productid";

    private readonly ServiceRouteProvider _storeServiceRouter = new(ServiceRouteProvider.DefaultHost, ServiceRouteProvider.DefaultPort);

    /// <summary>
    /// Both branches end in Charge and differ in route and body. The plain route adds the product
    /// id to the metadata, while the offer route sends the caller's metadata as it is.
    /// </summary>
    public void BuyProduct(
        IReadOnlyProduct product, PurchaseParams purchaseParams, Action<IReadOnlyContent>? success, Action<Error>? failure)
    {
        if (Sources.IsOffer(product))
        {
            BuyOfferProduct(product, purchaseParams, success, failure);
            return;
        }

        var body = new BuyProductRequest(product.Id, GeneratePurchaseCustomMetadata(product, purchaseParams));
        Charge(_storeServiceRouter.BuyProductRoute(), body, success, failure);
    }

    /// <summary>
    /// Can also be called directly, and then does not check that the product is an offer: a missing
    /// offer id goes out as "undefined" and the source as it stands.
    /// </summary>
    public void BuyOfferProduct(
        IReadOnlyProduct product, PurchaseParams purchaseParams, Action<IReadOnlyContent>? success, Action<Error>? failure)
    {
        var body = new BuyOfferProductRequest(product.Id, Sources.OfferIdOf(product), product.Source, purchaseParams.CustomMetadata);
        Charge(_storeServiceRouter.BuyOfferProductRoute(), body, success, failure);
    }

    /// <summary>
    /// Copies the metadata first, so the caller's dictionary stays unchanged and can be used for
    /// another purchase. For product "gems", {"a": "b"} is sent as {"a": "b",
    /// "__quorvane_platform_productid": "gems"}. CustomMetadata must not be null, since the
    /// Dictionary constructor throws on null.
    /// </summary>
    private static Dictionary<string, string> GeneratePurchaseCustomMetadata(IReadOnlyProduct product, PurchaseParams purchaseParams) =>
        new(purchaseParams.CustomMetadata) { [CustomPayloadKeyProductId] = product.Id };

    // One key for the call: should the first attempt be charged and its answer lost, the repeat is answered, not charged.
    private void Charge(ServiceRoute route, object body, Action<IReadOnlyContent>? success, Action<Error>? failure) =>
        HandlerUtils.Send<BuyProductResponse, IReadOnlyContent>(
            networkClient,
            route,
            body,
            response => encoder.ToEntity(HandlerUtils.Read(response.Content, "content")),
            success,
            failure,
            headers: HandlerUtils.NewIdempotencyKey());
}

/// <inheritdoc cref="IClaimProductOrderHandler"/>
public sealed class ClaimProductOrderHandler(IPlatformNetworking networkClient) : IClaimProductOrderHandler
{
    private readonly ServiceRouteProvider _storeServiceRouter = new(ServiceRouteProvider.DefaultHost, ServiceRouteProvider.DefaultPort);

    /// <summary>
    /// Sends just the transaction id and product id of the order. The content comes back as the
    /// wire object, and an answer without it is a failure, not an empty grant.
    /// </summary>
    public void ClaimProductOrder(IReadOnlyIapOrder order, Action<Api.Content>? success, Action<Error>? failure) =>
        HandlerUtils.Send<ClaimIapOrderResponse, Api.Content>(
            networkClient,
            _storeServiceRouter.ClaimProductOrderRoute(),
            new ClaimIapOrderRequest(order.TransactionId, order.ProductId),
            response => HandlerUtils.Read(response.Content, "content"),
            success,
            failure);
}

/// <inheritdoc cref="IStoreCheatsHandler"/>
public sealed class StoreCheatsHandler(IPlatformNetworking networkClient) : IStoreCheatsHandler
{
    private readonly ServiceRouteProvider _storeServiceRouter = new(ServiceRouteProvider.DefaultHost, ServiceRouteProvider.DefaultPort);

    // Starting and renewing are counted by the service, so each call carries one key for all its attempts.
    public void Subscribe(string sku, Action? success, Action<Error>? failure) =>
        Send(_storeServiceRouter.SubscribeRoute(), new CreateSubscriptionRequest(sku), success, failure, HandlerUtils.NewIdempotencyKey());

    public void RenewSubscription(string transactionId, Action? success, Action<Error>? failure) => Send(
        _storeServiceRouter.RenewRoute(), new RenewSubscriptionRequest(transactionId), success, failure, HandlerUtils.NewIdempotencyKey());

    /// <summary>
    /// Goes out without a key, as does RestoreSubscription; both use PUT routes, while starting and
    /// renewing use POST.
    /// </summary>
    public void EndSubscription(string transactionId, Action? success, Action<Error>? failure) =>
        Send(_storeServiceRouter.CancelRoute(), new EndSubscriptionRequest(transactionId), success, failure);

    public void RestoreSubscription(string transactionId, Action? success, Action<Error>? failure) =>
        Send(_storeServiceRouter.RestoreRoute(), new RestoreSubscriptionRequest(transactionId), success, failure);

    /// <summary>
    /// Uses the Send overload that ignores the body, so success depends only on the answer having
    /// no error. Headers left at null mean that no idempotency key is sent.
    /// </summary>
    private void Send(
        ServiceRoute route, object body, Action? success, Action<Error>? failure, NameValueCollection? headers = null) =>
        HandlerUtils.Send<ProtoEmpty>(networkClient, route, body, success, failure, PlatformNetworkingOptions.Default, headers);
}

/// <inheritdoc cref="IStoreConfigurationHandler"/>
public sealed class StoreConfigurationHandler(IPlatformNetworking networkClient, IStoreEncoder encoder, IPlatformLogger logger)
    : IStoreConfigurationHandler
{
    private readonly ServiceRouteProvider _storeServiceRouter = new(ServiceRouteProvider.DefaultHost, ServiceRouteProvider.DefaultPort);

    public IPlatformLogger Logger => logger;

    /// <summary>
    /// The four public requests each fetch the whole store content and differ only in the part they
    /// read. Nothing is kept between calls, so asking for sections and then subscriptions makes two
    /// requests.
    /// </summary>
    public void RequestStoreContent(Action<IReadOnlyStoreContent>? success, Action<Error>? failure) =>
        Request(content => (IReadOnlyStoreContent)encoder.ToEntity(content), success, failure);

    /// <summary>
    /// A missing list is not turned into an error here; it reaches the encoder as it is.
    /// </summary>
    public void RequestStoreSubscriptions(Action<IEnumerable<IReadOnlySubscription>>? success, Action<Error>? failure) =>
        Request(content => (IEnumerable<IReadOnlySubscription>)encoder.ToEntity(content.SubscriptionSkus), success, failure);

    /// <summary>
    /// ToList makes the encoding happen while the answer is being read. With a lazy sequence, a
    /// section that cannot be encoded would throw later, in the code that enumerates it, instead of
    /// reaching the failure callback.
    /// </summary>
    public void RequestStoreSections(Action<IEnumerable<IReadOnlySection>>? success, Action<Error>? failure) =>
        Request(
            content => (IEnumerable<IReadOnlySection>)HandlerUtils.Read(content.Sections, "sections")
                .Select(section => (IReadOnlySection)encoder.ToEntity(section))
                .ToList(),
            success,
            failure);

    /// <summary>
    /// Fails when the content has no refund conversion, even if everything else in the answer is
    /// readable.
    /// </summary>
    public void RequestStoreRefundConversion(Action<IReadOnlyRefundConversion>? success, Action<Error>? failure) =>
        Request(content => encoder.ToEntity(HandlerUtils.Read(content.RefundConversion, "refundConversion")), success, failure);

    /// <summary>
    /// Checks that the content is present before calling read, so the read functions passed in can
    /// rely on a non-null argument and need to check only their own part.
    /// </summary>
    private void Request<T>(Func<Api.StoreContent, T> read, Action<T>? success, Action<Error>? failure) =>
        HandlerUtils.Send<GetStoreContentResponse, T>(
            networkClient,
            _storeServiceRouter.GetStoreContentRoute(),
            null,
            response => read(HandlerUtils.Read(response.StoreContent, "storeContent")),
            success,
            failure);
}

/// <summary>Offers come from an outside source and go to routes of their own.</summary>
internal static class Sources
{
    /// <summary>
    /// Stands for "no source" and "no offer id" in products and in request bodies alike, so
    /// changing it alters both the choice of route and what the service receives.
    /// </summary>
    private const string Undefined = "undefined";

    /// <summary>
    /// A null, empty or "undefined" source makes a plain product; other text makes an offer. The
    /// comparison is case-sensitive, so "Undefined" would count as an offer.
    /// </summary>
    public static bool IsOffer(IReadOnlyProduct product) =>
        (string.IsNullOrEmpty(product.Source) ? Undefined : product.Source) != Undefined;

    /// <summary>
    /// Gives the service a non-empty value in every case: null and "" both become "undefined".
    /// </summary>
    public static string OfferIdOf(IReadOnlyProduct product) =>
        string.IsNullOrEmpty(product.OfferId) ? Undefined : product.OfferId;
}
