/*
 * Claims a paid order through the handler and reports the outcome to the caller's callbacks and to
 * analytics. A granted claim is first decoded by the encoder; only then is the caller asked
 * whether the content should be given, and if so a reduced copy goes to the content giver. A
 * refusal, an undecodable answer and a failed delivery each end in the failure callback with an
 * error built by CreateResponseError, which carries the order's ids. The class holds no state
 * between claims.
 */
using Quorvane.Platform.Storefront.Analytics;
using Quorvane.Platform.Storefront.Encoders;
using Quorvane.Platform.Storefront.Entities;
using Quorvane.Platform.Storefront.Handlers;
using Quorvane.Platform.Utilities;

namespace Quorvane.Platform.Storefront.Providers;

/// <summary>Claims a paid order on the store service, and gives its content when asked to.</summary>
public interface IClaimProductOrderProvider
{
    /// <summary>
    /// The choice is fixed at the time of the call; use the overload with a function when it may
    /// change while the claim runs.
    /// </summary>
    void ClaimProductOrder(
        IReadOnlyIapOrder order, bool deliverContent, Action<IReadOnlyContent>? success, Action<Error>? failure);

    /// <summary>
    /// Asks <paramref name="deliverContent"/> whether to give the content only once the store service has granted the
    /// order, so that a delivery by another road while the claim was under way is seen; it is not asked on a refusal.
    /// </summary>
    void ClaimProductOrder(
        IReadOnlyIapOrder order, Func<bool> deliverContent, Action<IReadOnlyContent>? success, Action<Error>? failure);
}

/// <inheritdoc cref="IClaimProductOrderProvider"/>
public sealed class ClaimProductOrderProvider(
    IClaimProductOrderHandler handler,
    IContentGiver contentGiver,
    IStoreEncoder encoder,
    IPlatformLogger logger,
    IAnalyticsSender analyticsSender) : IClaimProductOrderProvider
{
    private const string ClaimFailure = "OrderClaimingFailure";
    /// <summary>
    /// Kept apart from ClaimFailure so that a claim that was granted but not delivered can be told
    /// from one that did not succeed.
    /// </summary>
    private const string DeliveryFailure = "OrderClaimingFailedToDeliverContent";

    public void ClaimProductOrder(
        IReadOnlyIapOrder order, bool deliverContent, Action<IReadOnlyContent>? success, Action<Error>? failure) =>
        ClaimProductOrder(order, () => deliverContent, success, failure);

    public void ClaimProductOrder(
        IReadOnlyIapOrder order, Func<bool> deliverContent, Action<IReadOnlyContent>? success, Action<Error>? failure)
    {
        var (id, sku, productId) = (order.TransactionId, order.Sku, order.ProductId);
        logger.LogDebug($"Claiming ProductOrder: TransactionID: {id}, SKU: {sku}, ProductID: {productId}");
        analyticsSender.ClaimProductOrderStarted(id, sku, productId, id);
        handler.ClaimProductOrder(
            order,
            content =>
            {
                Entities.Content entity;
                try
                {
                    // Decoding comes before the delivery question, so an unreadable answer gives
                    // nothing and never calls deliverContent.
                    entity = encoder.ToEntity(content);
                }
                catch (InvalidDataException exception)
                {
                    Fail(CreateResponseError("500", ClaimFailure, exception.Message, null, order, null, null));
                    return;
                }

                if (deliverContent())
                {
                    // The copy takes its currencies from the raw answer and, for each item, only
                    // ItemInfoId and CustomFields from the decoded entity. A null item list stays
                    // null. The success callback still receives the full entity, not this copy.
                    var given = new Entities.Content
                    {
                        Currencies = content.Currencies,
                        Items = entity.Items?.Select(item => (IReadOnlyItem)new Item
                        {
                            ItemInfoId = item.ItemInfoId,
                            CustomFields = item.CustomFields,
                        }).ToArray(),
                    };
                    try
                    {
                        contentGiver.Give(given);
                    }
                    catch (Exception exception)
                    {
                        var error = CreateResponseError("500", DeliveryFailure, exception.Message, null, order, given, exception);
                        // Fail is not used here because it reports ClaimFailure as the reason. The
                        // return below keeps success from being called for content that was not
                        // given.
                        analyticsSender.ClaimProductOrderFailed(id, sku, productId, id, "500", DeliveryFailure);
                        failure?.Invoke(error);
                        return;
                    }
                }

                success?.Invoke(entity);
                analyticsSender.ClaimProductOrderSucceeded(id, sku, productId, id);
            },
            error => Fail(CreateResponseError("500", ClaimFailure, error.Message, error, order, null, null)));

        // Shared by the undecodable answer and the refusal, so that analytics and the callback are
        // both told.
        void Fail(Error error)
        {
            analyticsSender.ClaimProductOrderFailed(id, sku, productId, id, "500", ClaimFailure);
            failure?.Invoke(error);
        }
    }

    private static Error CreateResponseError(
        string code,
        string source,
        string message,
        Error? internalError,
        IReadOnlyIapOrder order,
        IReadOnlyContent? content,
        Exception? exception)
    {
        // An inner error takes precedence over the message argument, and its code over the
        // exception's source. For example, a refusal with code "X" yields code "500" outside and
        // InternalCode "X" inside; an undecodable answer passes neither, so its InternalCode is
        // null.
        var metadata = new Dictionary<string, object?>
        {
            ["Message"] = internalError?.Message ?? message,
            ["InternalCode"] = internalError?.Code ?? exception?.Source,
            ["SKU"] = order.Sku,
            ["ProductID"] = order.ProductId,
            ["TransactionID"] = order.TransactionId,
            ["OrderID"] = order.Id,
            ["Content"] = content,
        };
        // The exception entries exist only for a failed delivery, so readers of the metadata must
        // not expect the keys on other errors.
        if (exception is not null)
        {
            metadata["ExceptionMessage"] = exception.Message;
            metadata["ExceptionSource"] = exception.Source;
            metadata["ExceptionStacktrace"] = exception.StackTrace;
        }

        return new Error(code, source, metadata);
    }
}
