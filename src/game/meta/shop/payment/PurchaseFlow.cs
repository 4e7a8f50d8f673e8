using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Meta.Account;
using Kelbrine.Server;
using Kelbrine.Services;
using Kelbrine.UI;
using Quorvane.Platform.Store;

namespace Kelbrine.Meta.Shop;

/// <summary>Takes a purchase from the tap to its result, and delivers the orders that the store reports by itself.</summary>
/// <remarks>
/// The goods and the order's id reach the disk in one write, and only then is the order finished at the store. Wherever the
/// game stops, the store either reports the order again or the save has the goods; a second report is known by its id.
/// </remarks>
public sealed class PurchaseFlow(
    PaymentManager payments,
    PaymentHistory history,
    PurchaseAnalytics analytics,
    PurchaseHandOver handOver,
    DataManager dataManager,
    InventoryManager inventory,
    PopupManager popups,
    ILoadingManager loadingManager,
    ConnectionManager connection)
{
    public const int PaymentLoadTimeout = 30;

    private const int FramesBeforeTheStore = 5;
    private static readonly IKelbrineLogger Logger = PaymentManager.Logger;

    private IPurchases _purchases = null!;
    private CancellationToken _token;
    private PaymentProcessData? _currentPaymentProcess;
    private bool _isAnswered;

    /// <summary>Set when the running purchase ends. Each purchase has its own.</summary>
    internal Signal PaymentCompleted { get; private set; } = new();

    internal void Start(IPurchases purchases, CancellationToken token)
    {
        (_purchases, _token) = (purchases, token);
        purchases.PendingPurchaseSucceeded += purchase => OnPendingPurchaseSucceeded(purchase).Forget();
    }

    internal async Task BuyPackage(PaymentPackageData package, string actionSource, bool hidePopups)
    {
        if (_currentPaymentProcess is not null)
        {
            throw new InvalidOperationException("Payment process is already in progress");
        }

        if (!connection.IsConnected())
        {
            await popups.Open(new CheckConnectionPopupData(), PopupShowActions.HideAll, _token);
            return;
        }

        var product = payments.GetProduct(package.ProductSku);
        var parameters = new PurchaseParams(
            package.ProductSku, actionSource, new() { ["productName"] = product?.Name ?? "", ["packageId"] = $"{package.Id}" });
        var process = new PaymentProcessData(actionSource, package, product, parameters, hidePopups);
        analytics.SendStarted(process);
        (_currentPaymentProcess, _isAnswered) = (process, false);
        try
        {
            PendingPurchases.SavePendingPurchase(package.ProductSku, process);
            await Open(new LoadingPopupData(PaymentLoadTimeout, () => OnTimedOut(process)), process);
            await Wait.Frames(FramesBeforeTheStore, _token);
        }
        catch
        {
            CompletePaymentProcess();
            throw;
        }

        _purchases.Buy(
            parameters, purchase => OnBuySuccess(process, purchase).Forget(), error => OnBuyFailure(process, error).Forget());
    }

    // An answer belongs to the purchase that asked, which may have timed out and given way to another.
    private bool IsAwaitingAnswer(PaymentProcessData process) => ReferenceEquals(process, _currentPaymentProcess) && !_isAnswered;

    private void OnTimedOut(PaymentProcessData process)
    {
        if (IsAwaitingAnswer(process))
        {
            CompletePaymentProcess();
            var notice = new PurchaseTimedOutPopupData(
                "popup.payment.timedOut.title", "popup.payment.timedOut.description", PaymentVisuals.Failed);
            Open(notice, process).Forget();
        }
    }

    private async Task OnBuySuccess(PaymentProcessData process, Purchase purchase)
    {
        var package = process.PackageData;
        if (!IsAwaitingAnswer(process) || purchase.Sku != package.ProductSku)
        {
            await OnPendingPurchaseSucceeded(purchase);
            return;
        }

        if (history.IsDelivered(purchase))
        {
            Logger.Debug($"Package already given: SKU:{package.ProductSku}, OrderId:{purchase.OrderId}");
            SaveAndFinish(purchase);
            return;
        }

        Logger.Debug($"Purchase success: SKU:{purchase.Sku}, OrderId:{purchase.OrderId}");
        _isAnswered = true;
        var tokens = inventory.Commit(package.Resources, EventIdConstants.CompletePurchase, new()
        {
            [EventAttributeConstants.UniquePackageId] = package.NameKey,
            [EventAttributeConstants.TransactionId] = package.TransactionID,
            [EventAttributeConstants.OfferKey] = package.OfferKey,
        });
        var isFinished = Record(package, purchase);
        Log.Guard(analytics.SendAttribution, purchase);
        analytics.SendPurchaseEvents(
            EventIdConstants.CompletePurchase, process.ProductInfo, process.ActionSource, package, purchase);
        await ShowSuccess(process, tokens, isFinished);
    }

    private async Task ShowSuccess(PaymentProcessData process, List<InventoryTransactionToken> tokens, bool isFinished)
    {
        var isAnimated = process.PackageData.Type is not (PaymentPackageType.BattlePass or PaymentPackageType.OfferLadder);
        var submit = new SingleExecutor(() => HandOver().Forget());
        popups.Close(typeof(PurchaseFailPopup)).Forget();
        try
        {
            var fliesCoins = isAnimated && loadingManager.IsGameScene;
            await Open(new PurchaseSuccessPopupData(PaymentVisuals.Success, submit.Run, fliesCoins), process);
        }
        finally
        {
            if (popups.GetPopup<PurchaseSuccessPopup>() is null && !_token.IsCancellationRequested)
            {
                submit.Run();
            }
        }

        await popups.Close(typeof(LoadingPopup));

        async Task HandOver()
        {
            try
            {
                await (isAnimated ? handOver.ThroughScene(tokens, _token) : handOver.Directly(tokens));
            }
            finally
            {
                // An order that could not be saved comes again at the next start, and will need the note of its package.
                if (isFinished)
                {
                    PendingPurchases.DeletePendingPurchase(process.PackageData.ProductSku);
                }

                CompletePaymentProcess();
            }
        }
    }

    private async Task OnBuyFailure(PaymentProcessData process, PurchaseError error)
    {
        Logger.Warn($"Purchase failed: {error.Error} - {error.Reason}");
        if (!IsAwaitingAnswer(process))
        {
            return;
        }

        _isAnswered = true;
        (string EventId, PurchaseFailPopupData Notice) outcome = error.Error switch
        {
            PurchaseErrorType.UserCanceled => (EventIdConstants.CancelPurchase, new(
                "popup.payment.cancelPurchase.title", "popup.payment.cancelPurchase.description", PaymentVisuals.Cancel)),
            PurchaseErrorType.PurchasePending => (EventIdConstants.PostponePurchase, new(
                "popup.payment.purchasePending.title", "popup.payment.purchasePending.description", PaymentVisuals.Pending)),
            _ => (EventIdConstants.FailPurchase, new(
                "popup.payment.failed.title", "popup.payment.failed.description", PaymentVisuals.Failed)),
        };
        analytics.SendFailed(outcome.EventId, process, error);
        try
        {
            await Open(outcome.Notice, process);
            await popups.Close(typeof(LoadingPopup));
        }
        finally
        {
            CompletePaymentProcess();
        }
    }

    private async Task OnPendingPurchaseSucceeded(Purchase purchase)
    {
        // A provider that has failed will never be ready, and must not hold back the others' orders.
        await Wait.Until(
            () => payments.GetEnabledProviders()
                .All(provider => provider.IsReady() || (provider is IManager manager && manager.ManagerState.IsTerminal())),
            _token);
        if (history.IsDelivered(purchase))
        {
            Logger.Debug(
                $"Pending Package already given: SKU:{_currentPaymentProcess?.ProductInfo?.Sku}, OrderId:{purchase.OrderId}");
            SaveAndFinish(purchase);
            return;
        }

        var stored = PendingPurchases.GetPendingPurchase(purchase.Sku);
        var details = $"SKU:{purchase.Sku}, OrderId:{purchase.OrderId}, PendingPurchase:{stored}";
        Logger.Debug($"Pending Purchase: {details}");
        switch (stored?.PackageData ?? payments.GetPackage(purchase.Sku))
        {
            case null:
                // It stays open at the store, for a later start at which its package is known.
                Logger.Error($"Package not found to deliver: {details}");
                break;
            case { IsPreRegistration: true }:
                ReceivePreRegistration(purchase);
                break;
            case var package:
                await DeliverPending(package, purchase, stored);
                break;
        }
    }

    private void ReceivePreRegistration(Purchase purchase)
    {
        if (payments.GetPreRegisterPackageStatus() == PreRegisterPackageStatus.None)
        {
            payments.SetPreRegisterPackageStatus(PreRegisterPackageStatus.Received);
            AnalyticsManager.SendAction(EventIdConstants.PreregistrationReceived);
        }

        SaveAndFinish(purchase);
    }

    private async Task DeliverPending(PaymentPackageData package, Purchase purchase, PaymentProcessData? stored)
    {
        const string Source = EventIdConstants.CompletePendingPurchase;
        package.Resources.ForEach(resource => inventory.ProcessAtomic(resource, Source));
        Record(package, purchase);
        analytics.SendPurchaseEvents(Source, payments.GetProduct(purchase.Sku), Source, package, purchase);

        // Behind this popup a running purchase would be hidden, and a reward in flight would lose its HUD.
        await Wait.Until(() => loadingManager.IsMainScene && _currentPaymentProcess is null && !KBRButton.IsInputLocked, _token);
        popups.Close(typeof(PurchaseFailPopup)).Forget();
        await Open(new PurchasePendingPopupData(PaymentVisuals.Success), stored);
    }

    /// <summary>
    /// Books the order and tells the package's owner before the one write that keeps it all, so that what the owner records
    /// of the purchase (a ladder's next step) can never be lost while the goods and the order's id are kept.
    /// </summary>
    private bool Record(PaymentPackageData package, Purchase purchase)
    {
        history.UpdatePaymentData(package, purchase);
        history.ClaimPendingPaymentsOnServer(_token).Forget();
        PublishPurchaseCompleted(package, purchase);
        return SaveAndFinish(purchase);
    }

    private bool SaveAndFinish(Purchase purchase)
    {
        var isSaved = dataManager.TryForceSave();
        if (isSaved)
        {
            _purchases.FinishPurchase(purchase);
        }

        return isSaved;
    }

    private void PublishPurchaseCompleted(PaymentPackageData package, Purchase purchase)
    {
        Log.Guard(Broker.Publish, new PurchaseSucceeded(package, purchase));
        Log.Guard(() => payments.GetProvider(package.Id)?.OnPurchaseCompleted(package));
    }

    private void CompletePaymentProcess()
    {
        var completed = PaymentCompleted;
        (_currentPaymentProcess, PaymentCompleted) = (null, new Signal());
        completed.Set();
    }

    private Task Open(PopupData popup, PaymentProcessData? process) =>
        popups.Open(popup, PaymentProcessData.GetPopupShowAction(process), _token);
}
