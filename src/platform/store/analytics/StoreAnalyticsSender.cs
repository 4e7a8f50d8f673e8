/*
 * Translates steps of the store's flows into protobuf messages and hands them to the analytics
 * service. Each public method of AnalyticsSender copies its arguments into one message type and
 * passes it to SendEvent, the common exit. The Text and Encode helpers stand in between, because
 * protobuf's generated classes reject null strings and null list elements while callers may well
 * have them. The class holds no state of its own between calls, so events of one purchase are
 * linked only by the ids that the caller passes, such as purchaseId and transactionId.
 */
using Catalog.Modules.Store;
using Google.Protobuf;
using Newtonsoft.Json;
using Quorvane.Platform.Services;
using Quorvane.Platform.Storefront.Entities;

namespace Quorvane.Platform.Storefront.Analytics;

/// <summary>The analytics events of the store's flows. Each builds its message at once and sends it on the main thread.</summary>
public interface IAnalyticsSender
{
    void BuyProductAttempted(string productId, string purchaseId, AnalyticsPlacement? placement);

    void BuyProductSucceeded(
        bool convertedCurrencies, string productId, string purchaseId, AnalyticsPlacement? placement, string supplementaryIapProductId);

    void BuyProductFailed(string productId, string purchaseId, AnalyticsPlacement? placement, string reason);

    void StoreContentUpdated(IReadOnlyStoreContent? storeContent);

    void PurchaseInfo(
        string productId,
        string purchaseId,
        string? sku,
        string transactionId,
        IReadOnlyContent? content,
        IReadOnlyDictionary<string, long>? currencyCost,
        double skuReferencePrice);

    void ClaimProductOrderStarted(string orderId, string sku, string productId, string transactionId);

    void ClaimProductOrderSucceeded(string orderId, string sku, string productId, string transactionId);

    void ClaimProductOrderFailed(
        string orderId, string sku, string productId, string transactionId, string errorCode, string errorReason);

    void BuyProductStarted(string? sku, AnalyticsPlacement? placement, string productId);

    void ConcurrentIapNotAllowed(string? sku, string productId);

    void CreateIntentionToBuySucceeded(string? sku, string productId);

    void CreateIntentionToBuyFailed(string? sku, string productId, string errorCode, string errorReason);

    void IapStarted(string? sku, string productId, AnalyticsPlacement? placement);

    void IapSucceeded(string? sku, string productId, string transactionId);

    void IapFailed(string? sku, string productId, string transactionId, string errorCode, string errorReason);

    void InitializeIap(IEnumerable<string?>? skus);

    void IapInitializationSucceeded();

    void IapInitializationFailed(string errorCode, string errorReason);
}

/// <inheritdoc cref="IAnalyticsSender"/>
public sealed class AnalyticsSender(IAnalytics analytics, IPlatformThreading threading) : IAnalyticsSender
{
    /// <summary>
    /// Sent as the OrderId of BuyProductSucceeded, whose parameters include no order id. Reports
    /// must not treat this text as a real order.
    /// </summary>
    private const string OrderIdNotImplemented = "not_implemented";

    public void BuyProductAttempted(string productId, string purchaseId, AnalyticsPlacement? placement) =>
        SendEvent(new BuyProductAttempted
        {
            PurchaseId = Text(purchaseId),
            ProductId = Text(productId),
            Placement = TextOf(placement),
        });

    /// <summary>
    /// SuplimentaryIapProductId is spelled as in the generated message class, so the name has to
    /// stay as it is here unless the message definition changes.
    /// </summary>
    public void BuyProductSucceeded(
        bool convertedCurrencies, string productId, string purchaseId, AnalyticsPlacement? placement, string supplementaryIapProductId) =>
        SendEvent(new BuyProductSucceeded
        {
            PurchaseId = Text(purchaseId),
            OrderId = OrderIdNotImplemented,
            ProductId = Text(productId),
            Placement = TextOf(placement),
            ConvertedCurrencies = convertedCurrencies,
            SuplimentaryIapProductId = Text(supplementaryIapProductId),
        });

    public void BuyProductFailed(string productId, string purchaseId, AnalyticsPlacement? placement, string reason) =>
        SendEvent(new BuyProductFailed
        {
            PurchaseId = Text(purchaseId),
            ProductId = Text(productId),
            Placement = TextOf(placement),
            Reason = Text(reason),
        });

    public void StoreContentUpdated(IReadOnlyStoreContent? storeContent)
    {
        var message = new StoreContentUpdated();
        // Null content or a null product list gives an event with no ids. OfType drops the null
        // ids, which the repeated field would reject with an exception; the ids [a, null, b] are
        // sent as [a, b].
        message.ProductIds.AddRange(
            (storeContent?.Products ?? []).Select(product => product?.Id).OfType<string>());
        SendEvent(message);
    }

    /// <summary>
    /// Content and CurrencyCost are message fields, which may be null and then count as unset,
    /// unlike the strings. A null content thus differs from an empty one, which is sent as a
    /// message without entries. CurrencyCost holds a single currency, so the first pair of the
    /// dictionary is used, and a null or empty dictionary leaves the field unset.
    /// </summary>
    public void PurchaseInfo(
        string productId,
        string purchaseId,
        string? sku,
        string transactionId,
        IReadOnlyContent? content,
        IReadOnlyDictionary<string, long>? currencyCost,
        double skuReferencePrice) =>
        SendEvent(new PurchaseInfo
        {
            ProductId = Text(productId),
            PurchaseId = Text(purchaseId),
            Sku = Text(sku),
            TransactionId = Text(transactionId),
            Content = content is null ? null : EncodeContent(content),
            CurrencyCost = EncodeCurrencies(currencyCost).FirstOrDefault(),
            SkuReferencePrice = skuReferencePrice,
        });

    /// <summary>
    /// The three claim events take the same ids, so the start of a claim can be matched with its
    /// success or failure. The parameters are neighbouring strings in a different order from the
    /// message fields; naming each field keeps them from being swapped here, but callers must still
    /// watch the order.
    /// </summary>
    public void ClaimProductOrderStarted(string orderId, string sku, string productId, string transactionId) =>
        SendEvent(new ClaimProductOrderStarted
        {
            OrderId = Text(orderId),
            TransactionId = Text(transactionId),
            ProductId = Text(productId),
            Sku = Text(sku),
        });

    public void ClaimProductOrderSucceeded(string orderId, string sku, string productId, string transactionId) =>
        SendEvent(new ClaimProductOrderSucceeded
        {
            OrderId = Text(orderId),
            TransactionId = Text(transactionId),
            ProductId = Text(productId),
            Sku = Text(sku),
        });

    /// <summary>
    /// The code and the reason travel in separate fields: errorCode comes before errorReason in the
    /// parameters, while the initializer sets them the other way round.
    /// </summary>
    public void ClaimProductOrderFailed(
        string orderId, string sku, string productId, string transactionId, string errorCode, string errorReason) =>
        SendEvent(new ClaimProductOrderFailed
        {
            OrderId = Text(orderId),
            TransactionId = Text(transactionId),
            ProductId = Text(productId),
            Sku = Text(sku),
            ErrorReason = Text(errorReason),
            ErrorCode = Text(errorCode),
        });

    /// <summary>
    /// A null placement or SKU becomes an empty string, so the receiver cannot tell a missing value
    /// from an empty one.
    /// </summary>
    public void BuyProductStarted(string? sku, AnalyticsPlacement? placement, string productId) =>
        SendEvent(new BuyProductStarted { ProductId = Text(productId), Sku = Text(sku), Placement = TextOf(placement) });

    public void ConcurrentIapNotAllowed(string? sku, string productId) =>
        SendEvent(new ConcurrentIAPNotAllowed { ProductId = Text(productId), Sku = Text(sku) });

    public void CreateIntentionToBuySucceeded(string? sku, string productId) =>
        SendEvent(new CreateIntentionToBuySucceeded { ProductId = Text(productId), Sku = Text(sku) });

    public void CreateIntentionToBuyFailed(string? sku, string productId, string errorCode, string errorReason) =>
        SendEvent(new CreateIntentionToBuyFailed
        {
            ProductId = Text(productId),
            Sku = Text(sku),
            ErrorReason = Text(errorReason),
            ErrorCode = Text(errorCode),
        });

    public void IapStarted(string? sku, string productId, AnalyticsPlacement? placement) =>
        SendEvent(new IAPStarted { ProductId = Text(productId), Sku = Text(sku), Placement = TextOf(placement) });

    public void IapSucceeded(string? sku, string productId, string transactionId) =>
        SendEvent(new IAPSucceeded { ProductId = Text(productId), Sku = Text(sku), TransactionId = Text(transactionId) });

    /// <summary>
    /// The message type is IAPStoreFailed, unlike the method's name, so look for that type when
    /// tracing this event in the analytics data.
    /// </summary>
    public void IapFailed(string? sku, string productId, string transactionId, string errorCode, string errorReason) =>
        SendEvent(new IAPStoreFailed
        {
            ProductId = Text(productId),
            Sku = Text(sku),
            TransactionId = Text(transactionId),
            ErrorReason = Text(errorReason),
            ErrorCode = Text(errorCode),
        });

    /// <summary>
    /// Null SKUs are dropped and not turned into empty strings, so the list can be shorter than the
    /// caller's. A null sequence still sends the event, with an empty list.
    /// </summary>
    public void InitializeIap(IEnumerable<string?>? skus)
    {
        var message = new InitializeIAP();
        message.Skus.AddRange((skus ?? []).OfType<string>());
        SendEvent(message);
    }

    /// <summary>
    /// The message has no fields set; its type alone tells what happened.
    /// </summary>
    public void IapInitializationSucceeded() => SendEvent(new IAPInitializationSucceeded());

    public void IapInitializationFailed(string errorCode, string errorReason) =>
        SendEvent(new IAPInitializationFailed { ErrorReason = Text(errorReason), ErrorCode = Text(errorCode) });

    /// <summary>
    /// Setters of protobuf string fields throw on null, so each optional or unchecked string goes
    /// through here first. A new event should do the same.
    /// </summary>
    private static string Text(string? text) => text ?? "";

    private static string TextOf(AnalyticsPlacement? placement) => placement?.Value ?? "";

    /// <summary>
    /// Null currencies and null items both give empty lists, and null elements among the items are
    /// skipped, so partly filled content can still be reported.
    /// </summary>
    private static Catalog.Modules.Shared.Content EncodeContent(IReadOnlyContent content)
    {
        var message = new Catalog.Modules.Shared.Content();
        message.Currencies.AddRange(EncodeCurrencies(content.Currencies));
        message.Items.AddRange((content.Items ?? []).OfType<IReadOnlyItem>().Select(EncodeItem));
        return message;
    }

    /// <summary>
    /// The result is lazy: messages are created when AddRange or FirstOrDefault reads it. Both
    /// callers read it before SendEvent, so the dictionary is not touched later from the main
    /// thread.
    /// </summary>
    private static IEnumerable<Catalog.Modules.Wallet.WalletCurrency> EncodeCurrencies(IReadOnlyDictionary<string, long>? currencies) =>
        (currencies ?? new Dictionary<string, long>()).Select(pair =>
            new Catalog.Modules.Wallet.WalletCurrency { CurrencyType = pair.Key, Amount = pair.Value });

    /// <summary>
    /// Each item counts as one, so three copies of an item appear as three entries with Amount 1,
    /// not one entry with 3. Custom fields are packed into one JSON string; if they are null, the
    /// serializer writes the text "null", which the string field accepts.
    /// </summary>
    private static Catalog.Modules.Inventory.Item EncodeItem(IReadOnlyItem item) => new()
    {
        ItemId = Text(item.ItemInfoId),
        Amount = 1,
        CustomFields = JsonConvert.SerializeObject(item.CustomFields),
    };

    /// <summary>
    /// The delegate captures a finished message and none of the caller's objects, so the caller may
    /// change its content right after the call. Nothing is awaited, so the method may return before
    /// the event is sent, and a failure in sending is not reported to the caller.
    /// </summary>
    private void SendEvent(IMessage message) =>
        threading.Dispatch(() => analytics.SendEvent(message, oneTime: false), new DispatchOptions(ThreadType.Main)).Forget();
}
