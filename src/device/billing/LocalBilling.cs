/*
 * Plays the store's part in a purchase: Init loads the catalogue lines of the requested SKUs, a
 * purchase opens a dialog, and the chosen button becomes an order in the order book or an error.
 * Outcomes leave through MessageSent as a callback name and a text argument. An order stays open
 * until FinishTransaction removes it or marks it finished, and Init reports open orders again, so
 * a purchase cut short by a restart is still delivered. Init must come before a purchase, because
 * until then no product is known.
 */
using Newtonsoft.Json;
using Quorvane.Platform;
using Quorvane.Platform.Basics;
using Quorvane.Platform.Native;

namespace Kelbrine.Device;

/// <summary>Stands in for the store. It takes no money: the player chooses in a dialog how the payment ends.</summary>
public sealed class LocalBilling(OrderBook book, VendorJournal journal) : IBillingWrapper, IDisposable
{
    /// <summary>How long a payment that was left pending takes to go through.</summary>
    public static readonly TimeSpan PendingTime = TimeSpan.FromSeconds(20);

    private const string Vendor = "billing";
    private const string CataloguePath = "shop/store-products.txt";
    /// <summary>
    /// The pressed button's number is cast to Choice, so these labels must keep the order of that
    /// enum: number 2 is both "Pay later" and Choice.PayLater.
    /// </summary>
    private static readonly string[] Choices = ["Buy", "Cancel", "Pay later", "Fail"];

    private readonly CancellationTokenSource _lifetime = new();
    private Dictionary<string, string[]> _products = [];
    private string[] _consumables = [];
    private SystemDialog? _dialog;

    public event Action<string, string?>? MessageSent;

    private enum Choice
    {
        Buy,
        Cancel,
        PayLater,
        Fail,
    }

    public void Init(string[] skus, string[] consumableSkus, string[] enabledServices, bool isDebug, string deviceId)
    {
        _consumables = consumableSkus;
        // The second field is the SKU and the key, so a line needs at least two fields and a
        // requested SKU may appear only once; indexing or ToDictionary throws otherwise. The
        // purchase dialog also reads the third field.
        _products = Content.ReadText(CataloguePath)
            .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(line => line.Split(';'))
            .Where(fields => skus.Contains(fields[1]))
            .ToDictionary(fields => fields[1]);
        Send(BillingCallbacks.ProductsUpdateFinished, "");
        foreach (var order in book.Orders.Where(order => !order.IsFinished))
        {
            ReportWhenPaid(order).Forget();
        }
    }

    public void SetCustomPayload(IReadOnlyDictionary<string, string> payload) => journal.Record(Vendor, payload);

    public void SetCustomPlayerId(string playerId) => journal.Record(Vendor, playerId);

    public void BuyProduct(string sku, string? purchaseLocation) => BuySubscription(sku, purchaseLocation, replacedSku: null);

    public void BuySubscription(string sku, string? purchaseLocation, string? replacedSku)
    {
        journal.Record(Vendor, new { sku, purchaseLocation, replacedSku }, "Buy");
        if (!_products.TryGetValue(sku, out var product))
        {
            Refuse(PurchaseResult.SKU_INVALID, "The store has no such product.");
        }
        else if (book.Find(sku) is { } open)
        {
            // Find returns finished orders too, so a product kept for good is refused as owned.
            // With "Pay later" chosen at 12:00:00, PaidAt is 12:00:20: another try at 12:00:10
            // gets PURCHASE_PENDING, and one at 12:00:20 gets PRODUCT_ALREADY_OWNED.
            var isPaid = open.PaidAt <= Host.Clock.UtcNow;
            Refuse(isPaid ? PurchaseResult.PRODUCT_ALREADY_OWNED : PurchaseResult.PURCHASE_PENDING, "An earlier order is open.");
        }
        else
        {
            _dialog?.Destroy();
            _dialog = Stage.Keep(new SystemDialog(
                $"{product[0]}: {product[2]}",
                "No money is taken in this pretend store. Choose how the payment ends.",
                Choices,
                button => Answer((Choice)button, sku, replacedSku)));
        }
    }

    public void RestorePurchases()
    {
        var owned = book.Orders.Where(order => order.IsFinished).Select(order => new { order.Sku, order.OrderId });
        Send(
            BillingCallbacks.PurchasesRestoreFinished,
            JsonConvert.SerializeObject(new { Success = true, ErrorMessage = "", RestoredPurchases = owned }));
    }

    public void FinishTransaction(string sku, bool isRestored)
    {
        // An unknown SKU or an order already finished is ignored, so a repeated call changes
        // nothing.
        if (book.Find(sku) is not { IsFinished: false } order)
        {
            return;
        }

        try
        {
            if (_consumables.Contains(sku))
            {
                book.Remove(sku);
            }
            else
            {
                book.Put(order with { IsFinished = true });
            }
        }
        catch (Exception error) when (error.IsIoError())
        {
            // The book writes to disk before it replaces its list in memory, so after a failed
            // write both still hold the open order and the next Init reports it again.
            Log.Warning($"The order {order.OrderId} stays open: {error.Message}");
        }
    }

    public string GetProductsList() => string.Join('|', _products.Values.Select(fields => string.Join(';', fields)));

    public void Dispose()
    {
        // Ends the waits for pending payments. Their orders remain in the book for a later Init to
        // pick up.
        _lifetime.Cancel();
        _dialog?.Destroy();
    }

    private void Answer(Choice choice, string sku, string? replacedSku)
    {
        switch (choice)
        {
            case Choice.Buy:
                Place(sku, replacedSku, TimeSpan.Zero);
                break;
            case Choice.PayLater:
                Place(sku, replacedSku, PendingTime);
                break;
            case Choice.Fail:
                Refuse(PurchaseResult.FAILED, "The payment was declined.");
                break;
            default:
                Refuse(PurchaseResult.USER_CANCELED, "The player cancelled.");
                break;
        }
    }

    private void Place(string sku, string? replacedSku, TimeSpan delay)
    {
        var order = new Order(sku, $"LOCAL.{Guid.NewGuid():N}", Host.Clock.UtcNow + delay);
        try
        {
            if (replacedSku is not null)
            {
                book.Remove(replacedSku);
            }

            book.Put(order);
        }
        catch (Exception error) when (error.IsIoError())
        {
            Refuse(PurchaseResult.FAILED, "The order could not be written.");
            return;
        }

        // A delayed payment is answered twice: with a PURCHASE_PENDING error now, and with
        // PaymentOk and PurchaseSuccess once PaidAt is reached.
        if (delay > TimeSpan.Zero)
        {
            Refuse(PurchaseResult.PURCHASE_PENDING, "The payment will go through later.");
        }

        ReportWhenPaid(order).Forget();
    }

    private async Task ReportWhenPaid(Order order)
    {
        // Compares the clock with the stored time instead of counting a delay, so an order whose
        // PaidAt passed while the game was closed is due at once.
        await Wait.Until(() => Host.Clock.UtcNow >= order.PaidAt, _lifetime.Token);
        Send(BillingCallbacks.PaymentOk, $"{order.Sku};{order.OrderId}");
        Send(BillingCallbacks.PurchaseSuccess, $"{order.Sku};{order.OrderId}");
    }

    private void Refuse(PurchaseResult result, string message) => Send(BillingCallbacks.PurchaseError, $"{result};{message}");

    /// <summary>
    /// MessageSent is read when the posted action runs, so a handler added in the meantime still
    /// gets the message; with no handler it is dropped.
    /// </summary>
    private void Send(string callback, string argument) => MainThread.Post(() => MessageSent?.Invoke(callback, argument));
}
