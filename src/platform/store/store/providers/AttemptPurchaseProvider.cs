/*
 * Takes a purchase through validation, an optional top-up of missing currencies, the purchase
 * itself and its analytics. BuyProductInternal starts AttemptAsync without waiting for it and
 * makes sure that a single result reaches the caller. Ask turns the callback-style collaborators
 * into tasks, so the steps read in order. When the balance is short, conversion is tried first,
 * and only CurrencyConversionFailed leads on to an in-app purchase; a declined conversion ends the
 * attempt. The hooks and the supplementary purchase are dispatched to the main thread.
 */
using Quorvane.Platform.Storefront.Analytics;
using Quorvane.Platform.Storefront.Cache;
using Quorvane.Platform.Storefront.Entities;
using Quorvane.Platform.Storefront.Exceptions;
using Quorvane.Platform.Storefront.Providers.Utils;
using Quorvane.Platform.Utilities;

namespace Quorvane.Platform.Storefront.Providers;

/// <summary>Runs one purchase from the wish to the delivered content.</summary>
public interface IAttemptPurchaseProvider : IDisposable
{
    void BuyProduct(PurchaseParams purchaseParams, Action<IReadOnlyContent>? success, Action<Error>? failure);

    void BuyProduct(IReadOnlyProduct product, PurchaseParams purchaseParams, Action<IReadOnlyContent>? success, Action<Error>? failure);
}

/// <inheritdoc cref="IAttemptPurchaseProvider"/>
/// <remarks>
/// When currencies are short, it first converts others with the game's consent, then lets the player buy the missing
/// ones for real money. Each attempt calls back once.
/// </remarks>
public sealed class AttemptPurchaseProvider(
    IAnalyticsSender analyticsSender,
    IConversionConfirmationHook conversionConfirmationHook,
    ICallIapToAcquireCurrencyHook callIapToAcquireCurrencyHook,
    IStoreCache cache,
    ICharger charger,
    ICurrencyConverter currencyConverter,
    IPurchaseProvider purchaseProvider,
    IPlatformLogger logger,
    IPlatformThreading threading) : IAttemptPurchaseProvider
{
    /// <summary>
    /// Needed because an attempt may resume on another thread after an await, while the game's
    /// hooks are to be called on the main one.
    /// </summary>
    private static readonly DispatchOptions OnMain = new(ThreadType.Main);

    public void BuyProduct(PurchaseParams purchaseParams, Action<IReadOnlyContent>? success, Action<Error>? failure)
    {
        IReadOnlyProduct product;
        try
        {
            product = cache.GetProduct(purchaseParams.ProductId);
        }
        catch (ProductNotFound)
        {
            // Answered before an attempt starts, so this method sends no analytics event for an
            // unknown product id.
            failure?.Invoke(Errors.ProductNotFound);
            return;
        }

        BuyProductInternal(product, purchaseParams, success, failure);
    }

    public void BuyProduct(
        IReadOnlyProduct product, PurchaseParams purchaseParams, Action<IReadOnlyContent>? success, Action<Error>? failure) =>
        BuyProductInternal(product, purchaseParams, success, failure);

    /// <summary>
    /// Disposes the purchase provider passed to the constructor, so that provider must not be used
    /// elsewhere afterwards.
    /// </summary>
    public void Dispose() => purchaseProvider.Dispose();

    /// <summary>
    /// The first answer wins, as callers use TrySetResult and later answers are ignored.
    /// Continuations run asynchronously, so the rest of the attempt does not run inside the
    /// collaborator's callback. The task completes only when one of the callbacks is called. An
    /// exception thrown directly by ask passes to the awaiting method.
    /// </summary>
    private static Task<T> Ask<T>(Action<TaskCompletionSource<T>> ask)
    {
        var answer = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        ask(answer);
        return answer.Task;
    }

    // A charger or converter that throws, say for a currency that the wallet does not know, still ends the attempt with
    // one failure; the player's own callbacks are called once whatever they do.
    private void BuyProductInternal(
        IReadOnlyProduct product, PurchaseParams purchaseParams, Action<IReadOnlyContent>? success, Action<Error>? failure)
    {
        // Shared by both wrapped callbacks and the catch filter: whoever changes it from 0 to 1
        // first reports the result. If the player's success callback throws, the flag is already
        // 1, so the filter does not match and failure is not called after a success.
        var ended = 0;
        Run().Forget();

        async Task Run()
        {
            try
            {
                await AttemptAsync(product, purchaseParams, Once(success), Once(failure));
            }
            catch (Exception error) when (Interlocked.Exchange(ref ended, 1) == 0)
            {
                logger.LogError($"The purchase of {product.Id} failed: {error.Message}");
                failure?.Invoke(Errors.PurchaseFailed.WithMetadata(new Dictionary<string, object?> { ["error"] = error.Message }));
            }
        }

        // Sets the flag before calling back, so a callback that throws still counts as delivered.
        Action<T>? Once<T>(Action<T>? callback) => value =>
        {
            if (Interlocked.Exchange(ref ended, 1) == 0)
            {
                callback?.Invoke(value);
            }
        };
    }

    private async Task AttemptAsync(
        IReadOnlyProduct product, PurchaseParams purchaseParams, Action<IReadOnlyContent>? success, Action<Error>? failure)
    {
        // Ties together the events of one attempt: the attempted event and the later succeeded or
        // failed event carry the same id.
        var purchaseId = Guid.NewGuid().ToString("D");
        var (convertedCurrencies, supplementaryIapProductId) = (false, "");
        var placement = purchaseParams.AnalyticsPlacement;
        analyticsSender.BuyProductAttempted(product.Id, purchaseId, placement);

        var problem = AttemptBuyProduct(product);
        // Equality ignores metadata, so a detailed InsufficientCurrencies also enters this branch.
        // Without a conversion error, control falls through to the purchase below.
        if (Errors.InsufficientCurrencies.Equals(problem))
        {
            Error? conversionError;
            (supplementaryIapProductId, convertedCurrencies, conversionError) =
                await AttemptCurrencyConversionAsync(product, purchaseParams);
            if (conversionError is not null)
            {
                failure?.Invoke(conversionError);
                return;
            }
        }
        else if (problem is not null)
        {
            failure?.Invoke(problem);
            return;
        }

        // Exactly one half of the pair is set, which is why content can be taken as non-null once
        // error is known to be null.
        var (content, error) = await Ask<(IReadOnlyContent? Content, Error? Error)>(answer => purchaseProvider.Buy(
            product, purchaseParams, given => answer.TrySetResult((given, null)), error => answer.TrySetResult((null, error))));
        if (error is not null)
        {
            analyticsSender.BuyProductFailed(product.Id, purchaseId, placement, error.Message);
            failure?.Invoke(error);
            return;
        }

        analyticsSender.BuyProductSucceeded(convertedCurrencies, product.Id, purchaseId, placement, supplementaryIapProductId);
        PurchaseInfoEvent.Send(analyticsSender, cache, product, purchaseId, "");
        success?.Invoke(content!);
    }

    // Every product is checked for its supply, whatever pays for it: a sold-out product never sells.
    private Error? AttemptBuyProduct(IReadOnlyProduct product)
    {
        // Comes before the balance check so that a product that cannot be sold reports its own
        // error, instead of leading the player to convert or buy currencies for it.
        if (PurchaseProductValidator.Validate(cache, product).Error is { } invalid)
        {
            return invalid;
        }

        // An in-app product is paid with real money, so the charger is not asked and the currency
        // top-up is not set off from here.
        return product.IsIap || charger.HasEnoughCurrency(PriceOf(product)) ? null : Errors.InsufficientCurrencies;
    }

    private static IReadOnlyDictionary<string, long> PriceOf(IReadOnlyProduct product) =>
        product.Price.Currencies ?? new Dictionary<string, long>();

    /// <summary>
    /// Falls back to an in-app purchase when conversion fails. If the player then buys
    /// "coins_small", the result is ("coins_small", false, null); a conversion that went through
    /// gives ("", true, null).
    /// </summary>
    private async Task<(string ProductId, bool Converted, Error? Error)> AttemptCurrencyConversionAsync(
        IReadOnlyProduct product, PurchaseParams purchaseParams)
    {
        var (converted, error) = await AttemptCurrencyConversionAsync(PriceOf(product));
        if (Errors.CurrencyConversionFailed.Equals(error))
        {
            var (productId, iapError) = await AttemptIapAsync(PriceOf(product), purchaseParams);
            return (productId ?? "", converted, iapError);
        }

        return ("", converted, error);
    }

    /// <summary>
    /// With a price of 100 and a balance of 70, missing is 30. If those 30 cost 300 of another
    /// currency, the charger is asked for 300, not 30.
    /// </summary>
    private async Task<(bool Converted, Error? Error)> AttemptCurrencyConversionAsync(IReadOnlyDictionary<string, long> price)
    {
        var missing = currencyConverter.MissingCurrencies(price);
        // Without a conversion for what is missing, the player is not asked for consent and the
        // caller goes on to the in-app offer.
        if (!currencyConverter.ExistsConversionsTo([.. missing.Keys]))
        {
            return (false, Errors.CurrencyConversionFailed);
        }

        var costs = currencyConverter.GetConversionCosts(missing);
        var pairs = currencyConverter.GetConversionPairs(missing);
        // The hook must call accept or reject, since the attempt waits here until one of them
        // answers.
        var accepted = await Ask<bool>(answer => threading.Dispatch(
            () => conversionConfirmationHook.ConversionConfirmationHook(
                pairs, () => answer.TrySetResult(true), () => answer.TrySetResult(false)),
            OnMain).Forget());
        if (!accepted)
        {
            logger.LogError(Errors.CurrencyConversionDeclined.Message);
            return (false, Errors.CurrencyConversionDeclined);
        }

        // Checked after consent, so a player who agrees but lacks the source currency is led to
        // the in-app offer.
        if (!charger.HasEnoughCurrency(costs))
        {
            logger.LogError(Errors.CurrencyConversionFailed.Message);
            return (false, Errors.CurrencyConversionFailed);
        }

        var failure = await Ask<Error?>(answer => currencyConverter.ConvertCurrencies(
            pairs, () => answer.TrySetResult(null), error => answer.TrySetResult(error)));
        if (failure is not null)
        {
            logger.LogError($"{Errors.CurrencyConversionFailed.Message}: {failure.Message}");
            // Still equal to CurrencyConversionFailed, so the fallback to an in-app purchase
            // applies; the converter's own error travels in the metadata.
            return (false, Errors.CurrencyConversionFailed.WithMetadata(new Dictionary<string, object?> { ["error"] = failure }));
        }

        return (true, null);
    }

    private async Task<(string? ProductId, Error? Error)> AttemptIapAsync(
        IReadOnlyDictionary<string, long> price, PurchaseParams purchaseParams)
    {
        var missing = currencyConverter.MissingCurrencies(price);
        // Where a conversion exists, the shortage to fill is in the source currency. If the
        // missing 30 cost 300 coins and the player holds 200, the hook is asked for 100 coins.
        if (currencyConverter.ExistsConversionsTo([.. missing.Keys]))
        {
            missing = currencyConverter.MissingCurrencies(currencyConverter.GetConversionCosts(missing));
        }

        // A failure from the hook becomes null, so its own error is dropped and the caller sees
        // PurchaseDeclined.
        var productId = await Ask<string?>(answer => threading.Dispatch(
            () => callIapToAcquireCurrencyHook.CallIapToAcquireCurrencyHook(
                missing, chosen => answer.TrySetResult(chosen), _ => answer.TrySetResult(null)),
            OnMain).Forget());
        if (productId is null)
        {
            return (null, Errors.PurchaseDeclined);
        }

        // Goes straight to the purchase provider and not back through BuyProduct, so it cannot
        // start another round of conversion. It keeps the placement and metadata of the purchase
        // it serves.
        var supplementary = new PurchaseParams(productId, purchaseParams.AnalyticsPlacement, purchaseParams.CustomMetadata);
        var error = await Ask<Error?>(answer => threading.Dispatch(
            () => purchaseProvider.Buy(supplementary, _ => answer.TrySetResult(null), error => answer.TrySetResult(error)),
            OnMain).Forget());
        return (productId, error);
    }
}
