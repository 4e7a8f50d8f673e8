/*
 * Names the failures that store code hands to failure callbacks, each a fixed code with a readable
 * message. Some of them also steer control: the purchase attempt branches on
 * InsufficientCurrencies and CurrencyConversionFailed, so returning a different value changes what
 * happens next and not just the text shown.
 */
using Quorvane.Platform.Utilities;

namespace Quorvane.Platform.Storefront.Entities;

/// <summary>The store's own errors. Compare with them by equality: an error with more metadata is still the same error.</summary>
public static class Errors
{
    public static readonly Error NotInitialized = new("NotInitialized", "Store is not initialized yet");
    public static readonly Error AlreadyInitialized = new("AlreadyInitialized", "Store is already initialized");
    public static readonly Error InsufficientCurrencies =
        new("InsufficientCurrencies", "Player has insufficient currencies to complete the purchase");
    /// <summary>
    /// Does not end a purchase attempt by itself: AttemptPurchaseProvider answers it, with or
    /// without metadata, by offering an in-app product.
    /// </summary>
    public static readonly Error CurrencyConversionFailed = new("CurrencyConversionFailed", "Currency conversion has failed");
    /// <summary>
    /// Ends the attempt, unlike a failed conversion: no in-app product is offered after the
    /// player's refusal.
    /// </summary>
    public static readonly Error CurrencyConversionDeclined =
        new("CurrencyConversionDeclined", "Currency conversion was declined");
    public static readonly Error UnrecognizedSource = new("UnrecognizedSource", "Purchase source is not supported");
    public static readonly Error PurchaseDeclined = new("PurchaseDeclined", "Purchase was declined by the player");
    public static readonly Error ProductNotFound = new("ProductNotFound", "Product was not found");
    public static readonly Error ProductSupplyLimitReached =
        new("ProductSupplyLimitReached", "Product reached its supply limit and can not be purchased again");
    public static readonly Error SubscriptionsNotSupported =
        new("SubscriptionsNotSupported", "Subscriptions are not supported yet");
    public static readonly Error ConcurrentIapPurchaseNotAllowed =
        new("ConcurrentIapPurchaseNotAllowed", "Another IAP is being processed, concurrent IAPs are not allowed");
    public static readonly Error PurchaseFailed = new("PurchaseFailed", "Purchase has failed");
}
