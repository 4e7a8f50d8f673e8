/*
 * Describes one purchase and keeps it in Preferences as JSON under its product's sku. PurchaseFlow
 * saves the note before it asks the store, reads it for orders that arrive outside their running
 * purchase, and deletes it after a hand-over whose order was saved. There is one note for each
 * sku, so a newer purchase of a product overwrites the older note.
 */
using Kelbrine.UI;
using Newtonsoft.Json;
using Quorvane.Platform.Store;

namespace Kelbrine.Meta.Shop;

/// <summary>One purchase, from the tap to the hand-over of its rewards.</summary>
public sealed record PaymentProcessData(
    string ActionSource, PaymentPackageData PackageData, Product? ProductInfo, PurchaseParams PurchaseParams, bool HidePopups)
{
    /// <summary>
    /// Null, as for a late order without a note, hides the other popups just as HidePopups does.
    /// </summary>
    public static PopupShowActions GetPopupShowAction(PaymentProcessData? process) =>
        process is { HidePopups: false } ? PopupShowActions.DoNothing : PopupShowActions.HideAll;

    public override string ToString() => $"{PackageData.Id} - {ProductInfo?.Sku}";
}

/// <summary>Notes on disk which package each product was last bought for, so that a late order finds its goods.</summary>
public static class PendingPurchases
{
    public static void SavePendingPurchase(string sku, PaymentProcessData process)
    {
        // The package's transaction id is stored along with it, so a late delivery reports the
        // same id as the start event.
        Preferences.SetString(GetPendingPurchaseKey(sku), JsonConvert.SerializeObject(process));
        Preferences.Save();
    }

    public static PaymentProcessData? GetPendingPurchase(string sku)
    {
        try
        {
            var stored = JsonConvert.DeserializeObject<PaymentProcessData>(Preferences.GetString(GetPendingPurchaseKey(sku)));
            // Without a package the note is useless; null makes the caller look the package up by
            // sku.
            return stored?.PackageData is null ? null : stored;
        }
        catch (JsonException error)
        {
            PaymentManager.Logger.Error($"Failed to parse pending purchase: {error}");
            return null;
        }
    }

    public static void DeletePendingPurchase(string sku)
    {
        Preferences.DeleteKey(GetPendingPurchaseKey(sku));
        Preferences.Save();
    }

    private static string GetPendingPurchaseKey(string sku) => $"PendingPurchase_{sku}";
}
