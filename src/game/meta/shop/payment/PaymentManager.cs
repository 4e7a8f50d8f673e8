/*
 * Joins the store's products to the packages that features offer, and answers what can be bought
 * and what has been spent. Initialize loads the history, publishes a first product list from the
 * cache or from stand-by prices, and starts the purchase flow. The store's own list replaces the
 * first one after the purchases service has started without an error. Purchases run in
 * PurchaseFlow, which calls back here for products, packages and providers, while the totals are
 * read from PaymentHistory.
 */
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Server;
using Kelbrine.Services;
using Kelbrine.UI;
using Quorvane.Platform.Store;

namespace Kelbrine.Meta.Shop;

/// <summary>The one place where the game sells for money: what is on sale, what has been bought, and the way to buy.</summary>
public sealed class PaymentManager : Manager
{
    internal static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<PaymentManager>();

    /// <summary>
    /// Kept in the order of registration, which decides the winner when two providers have the same
    /// sku or package id, since the lookups take the first match.
    /// </summary>
    private readonly List<IPaymentPackageProvider> _packageProviders = [];
    private readonly IReadOnlyList<IManager> _dependencies;
    private readonly PaymentConfigurator _paymentConfigurator;
    private readonly PaymentHistory _history;
    private readonly PurchaseFlow _flow;
    private List<Product> _availableProducts = [];
    /// <summary>
    /// Stays false after a failed start, even though cached or stand-by products are then listed.
    /// </summary>
    private bool _isPaymentInitialized;

    /// <param name="createFlow">The flow calls back on this manager, so it cannot simply be handed in.</param>
    public PaymentManager(
        PlatformManager platformManager,
        DataManager dataManager,
        InventoryManager inventoryManager,
        PopupManager popupManager,
        ConnectionManager connectionManager,
        PaymentConfigurator paymentConfigurator,
        PaymentHistory history,
        Func<PaymentManager, PurchaseFlow> createFlow)
    {
        _dependencies = [platformManager, dataManager, inventoryManager, popupManager, connectionManager];
        (_paymentConfigurator, _history, _flow) = (paymentConfigurator, history, createFlow(this));
    }

    /// <summary>Raised for the cached or stand-by list at the start, and again for the store's own.</summary>
    public event Action? OnProductsLoaded;

    public override bool IsCore => true;

    private PaymentSKUCollection Skus => _paymentConfigurator.SKUCollection;

    /// <summary>Completes once the store has been asked, or the player has been told that there is no connection.</summary>
    /// <exception cref="InvalidOperationException">Another purchase is running.</exception>
    public Task BuyPackage(PaymentPackageData package, string actionSource, bool hidePopups) =>
        _flow.BuyPackage(package, actionSource, hidePopups);

    /// <summary>Completes when the running purchase, or else the next one, has ended in whatever way.</summary>
    public async Task WaitPendingPurchase(CancellationToken token)
    {
        // The wait also ends when this manager is disposed, not just when the caller cancels.
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(token, DisposeToken);
        // The signal is read once, at this call. The flow puts a new one in its place when a
        // purchase ends, so a caller who wants to follow the next purchase has to call again.
        await _flow.PaymentCompleted.WaitAsync(linked.Token);
    }

    public void AddPackageProvider(IPaymentPackageProvider provider)
    {
        // A provider that was added twice would list its packages twice.
        if (!_packageProviders.Contains(provider))
        {
            _packageProviders.Add(provider);
            Logger.Debug($"Registered package provider: {provider.GetType()}");
        }
    }

    /// <summary>
    /// The filter runs again at each enumeration, so a provider that becomes disabled drops out of
    /// the lookups without being removed.
    /// </summary>
    public IEnumerable<IPaymentPackageProvider> GetEnabledProviders() =>
        _packageProviders.Where(provider => !provider.IsDisabled());

    /// <summary>A package whose product the store does not have is left out.</summary>
    public IEnumerable<IShopSection> GetAllAvailablePackages() =>
        from provider in GetEnabledProviders()
        from package in provider.GetAvailablePackages()
        let product = GetProduct(package.ProductSku)
        where product is not null
        select new PaymentPackage(package, product, provider);

    /// <summary>
    /// Searches GetPackages rather than GetAvailablePackages, so that a late order still finds its
    /// goods when the package is no longer on offer. Null if no enabled provider knows the sku.
    /// </summary>
    public PaymentPackageData? GetPackage(string sku) =>
        GetEnabledProviders().SelectMany(provider => provider.GetPackages()).FirstOrDefault(package => package.ProductSku == sku);

    /// <summary>
    /// Null when the package's owner is disabled or unknown; PurchaseFlow then has nobody to tell
    /// of the purchase.
    /// </summary>
    public IPaymentPackageProvider? GetProvider(int packageId) =>
        GetEnabledProviders().FirstOrDefault(provider => provider.GetPackages().Any(package => package.Id == packageId));

    /// <summary>
    /// Also true when no provider is enabled, as disabled ones are not waited for.
    /// </summary>
    public bool AreProvidersReady() => GetEnabledProviders().All(provider => provider.IsReady());

    /// <summary>
    /// A null sku finds nothing, because ProcessProducts lets in only products whose sku is in the
    /// collection.
    /// </summary>
    public Product? GetProduct(string? sku) => _availableProducts.Find(product => product.Sku == sku);

    public bool IsReadyForPayment(string? sku) => IsReadyForPayment(sku, out _);

    /// <summary>
    /// Ready means that the product is in the current list, which may still be the cached or
    /// stand-by one. IsPaymentServiceAvailable tells whether the store itself has started.
    /// </summary>
    public bool IsReadyForPayment(string? sku, out Product? product) => (product = GetProduct(sku)) is not null;

    /// <exception cref="KeyNotFoundException">The game does not sell that product.</exception>
    public float GetPriceInUsd(string sku) => Skus.SkuDictionary[sku].PriceInUsd;

    public bool IsPaymentServiceAvailable() => _isPaymentInitialized;

    /// <summary>
    /// Judged by the booked reference prices, so an order booked at zero does not make a payer.
    /// </summary>
    public bool IsUserPayer() => GetTotalSpent() > 0;

    public float GetTotalSpent() => _history.Storage.TotalSpent;

    public float GetMaxTicket() => _history.Storage.MaxTicket;

    public IReadOnlyDictionary<int, int> GetBoughtPackageIdCounts() => _history.Storage.BoughtPackageIdCounts;

    /// <summary>
    /// Counts orders, not different products: two of one sku and three of another give 5.
    /// </summary>
    public int GetNumberOfPurchases() => _history.Storage.BoughtSKUCounts.Values.Sum();

    public long GetLastPaymentTime() => _history.Storage.LastPurchaseTime;

    /// <summary>
    /// In seconds, and only for packages that have an expiration date; GetLastPaymentTime covers
    /// all packages.
    /// </summary>
    public long GetLastFullPaymentTime() => _history.Storage.LastStaticPackagePurchaseTime;

    public PreRegisterPackageStatus GetPreRegisterPackageStatus() => _history.Storage.PreRegistrationStatus;

    public void SetPreRegisterPackageStatus(PreRegisterPackageStatus status)
    {
        _history.Storage.PreRegistrationStatus = status;
        Save();
    }

    protected override IReadOnlyList<IManager> GetDependencies() => _dependencies;

    protected override Task Initialize(CancellationToken cancellation)
    {
        Logger.Debug("Initializing PaymentManager");
        var purchases = PlatformManager.PlatformSDK.Purchases!;
        LoadData();
        // Comes after LoadData, so that whoever waits for this manager finds the loaded record.
        SetReady();
        // Not awaited, because it waits for the server connection and would hold up the start of
        // the game when there is none.
        _history.ClaimPendingPaymentsOnServer(cancellation).Forget();
        Logger.Debug("LoadData completed");
        WaitForInitializationProducts(purchases, cancellation).Forget();
        // A null or empty cache falls back to the stand-by list, so that the shop has prices
        // before the store has answered.
        ProcessProducts(purchases.GetProductsList() is { Count: > 0 } cached ? cached : GetStandByProducts(), "Cache");
        _flow.Start(purchases, cancellation);
        return Task.CompletedTask;
    }

    protected override void LoadData() => _history.LoadData();

    protected override void SaveData() => _history.SaveData();

    /// <summary>
    /// Builds products from the reference prices less one cent: a PriceInUsd of 5 gives a price of
    /// 4.99.
    /// </summary>
    private List<Product> GetStandByProducts() =>
    [
        .. from sku in Skus.SKUDataList
           let price = sku.PriceInUsd - 0.01f
           select new Product(sku.GetProductId(), sku.GetProductId(), $"${price:0.00}", price, "USD", sku.ProductType),
    ];

    private async Task WaitForInitializationProducts(IPurchases purchases, CancellationToken cancellation)
    {
        await Wait.Until(() => _paymentConfigurator.IsInitialized, cancellation);
        // IsInitialized turns true after a failure too, hence the separate check. On an error the
        // first product list stays in place.
        if (_paymentConfigurator.IsError)
        {
            Logger.Error($"Failed to initialize Purchases SDK, InitializationError: {_paymentConfigurator.InitializationError}");
            AnalyticsManager.SendAction(EventIdConstants.ErrorPaymentSDKInitialization);
            return;
        }

        // Set before the products are processed, so that handlers of OnProductsLoaded already see
        // the service as available.
        _isPaymentInitialized = true;
        AnalyticsManager.SendAction(EventIdConstants.SuccessPaymentSDKInitialization);
        ProcessProducts(purchases.GetProductsList(), "Online");
    }

    private void ProcessProducts(IReadOnlyList<Product>? products, string source)
    {
        // An empty answer keeps the former list and raises no event.
        if (products is not { Count: > 0 })
        {
            Logger.Warn($"Empty product list from {source}");
            return;
        }

        // The list is replaced as a whole before the event, so handlers read the new one. A null
        // entry has a null sku, which Contains rejects, and products outside the collection go
        // too, since GetPriceInUsd would throw for them.
        _availableProducts = [.. products.Where(product => Skus.Contains(product?.Sku))];
        OnProductsLoaded?.Invoke();
    }
}
