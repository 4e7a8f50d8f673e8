/*
 * Keeps the saved record of paid orders: which were delivered and when, how much was spent, and
 * which the game server has yet to acknowledge. LoadData replaces the empty Storage, so it has to
 * run before the record is read or changed. PurchaseFlow checks IsDelivered first and then books
 * an order with UpdatePaymentData, after which ClaimPendingPaymentsOnServer works through the
 * pending ids. An id leaves that list only when the server has answered, so a failed claim is
 * tried again by a later call.
 */
using Core.Services.Teams;
using Kelbrine.Data;
using Kelbrine.Foundation;
using Kelbrine.Protocol;
using Kelbrine.Server;
using Quorvane.Platform.Store;

namespace Kelbrine.Meta.Shop;

/// <summary>The record of delivered orders, and their acknowledgement on the game server.</summary>
public sealed class PaymentHistory(
    IDataManager dataManager,
    IDateTimeProvider clock,
    ConnectionManager connection,
    IPlayerIdentity profile,
    PaymentSKUCollection skus)
{
    /// <summary>For how many seconds a delivered order is remembered.</summary>
    public const long OrderDataTTL = 15_552_000;

    public PaymentStorage Storage { get; private set; } = new();

    public void LoadData()
    {
        Storage = dataManager.Load<PaymentStorage>();
        CleanUpOldOrders();
    }

    public void SaveData() => dataManager.Save(Storage);

    public bool IsDelivered(Purchase purchase) => Storage.BoughtPackageLastTimes.ContainsKey(purchase.OrderId);

    public void UpdatePaymentData(PaymentPackageData package, Purchase purchase)
    {
        // The reference price in dollars is booked, not the local price that was paid, so that the
        // totals stay in one currency.
        var (record, now, price) = (Storage, clock.UtcNow.DateTimeToSeconds(), skus.GetPriceInUsdOrZero(package.ProductSku));
        record.BoughtSKUCounts[package.ProductSku] = record.BoughtSKUCounts.GetValueOrDefault(package.ProductSku) + 1;
        record.BoughtPackageIdCounts[package.Id] = record.BoughtPackageIdCounts.GetValueOrDefault(package.Id) + 1;
        record.TransactionsPendingServerAck.Add(purchase.OrderId);
        record.BoughtPackageLastTimes[purchase.OrderId] = record.LastPurchaseTime = now;
        record.TotalSpent += price;
        record.MaxTicket = MathF.Max(record.MaxTicket, price);
        // Only a package with an expiration date moves this time; for others the former value is
        // written back.
        record.LastStaticPackagePurchaseTime = package.IsStatic ? now : record.LastStaticPackagePurchaseTime;
        SaveData();
    }

    public async Task ClaimPendingPaymentsOnServer(CancellationToken cancellation)
    {
        await connection.WaitUntilReady(cancellation);
        await connection.WaitIfConnecting(cancellation);
        // The loop runs over a copy, because a successful claim removes its id from the stored
        // collection.
        foreach (var orderId in Storage.TransactionsPendingServerAck.ToList())
        {
            await ClaimPendingPaymentOnServer(orderId, cancellation);
        }
    }

    private async Task ClaimPendingPaymentOnServer(string orderId, CancellationToken cancellation)
    {
        // The connection may drop between two orders; the id then stays pending.
        if (!connection.IsConnected())
        {
            return;
        }

        try
        {
            var name = profile.ManagerState.IsReady() ? profile.PlayerName : "";
            var request = new ClaimOrderRequest { TransactionId = orderId, AccountName = name };
            await connection.Send<ClaimOrderResponse>(Route.ClaimPurchase, request, cancellation);
            // False when an overlapping run has already removed the id, and then there is nothing
            // to save.
            if (Storage.TransactionsPendingServerAck.Remove(orderId))
            {
                SaveData();
            }
        }
        catch (Exception error) when (!cancellation.IsCancellationRequested)
        {
            PaymentManager.Logger.Warn($"Failed to acknowledge transaction {orderId} server side: {error}");
        }
    }

    private void CleanUpOldOrders()
    {
        var now = clock.UtcNow.DateTimeToSeconds();
        // An order is dropped once it is more than 180 days old (15,552,000 / 86,400); at exactly
        // 180 days it is still kept. Its counts and its share of the totals remain.
        foreach (var (orderId, _) in Storage.BoughtPackageLastTimes.Where(order => order.Value + OrderDataTTL < now).ToList())
        {
            Storage.BoughtPackageLastTimes.Remove(orderId);
        }
    }
}
