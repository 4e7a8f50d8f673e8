using Kelbrine.Foundation;
using Kelbrine.Services;

namespace Kelbrine.Meta.Shop;

/// <summary>A package of the shop's fixed catalogue.</summary>
public sealed class StandardPaymentPackageData : PaymentPackageData
{
    /// <summary>The package that must be bought before this one shows on the front page; negative for none.</summary>
    public int RequiredPackageId { get; init; } = -1;

    /// <summary>The total spending, in US dollars, from which the package is hidden.</summary>
    public float MaximumPaymentValueToHide { get; init; } = float.MaxValue;

    /// <summary>The address of its picture.</summary>
    public string? AssetPath { get; init; }

    public bool OneTimePurchase { get; init; }

    /// <summary>It is sold as the first of these that the store has.</summary>
    public List<string> PaymentSKUs { get; init; } = [];
}

/// <summary>The shop's fixed catalogue.</summary>
public sealed record StandardPaymentPackageCollection(List<StandardPaymentPackageData> PaymentPackages);

/// <summary>Sells the fixed catalogue, less what this player may not buy.</summary>
public sealed class StandardPaymentPackageManager(PaymentManager paymentManager) : Manager, IPaymentPackageProvider
{
    public const string CollectionPath = "PaymentPackageCollection";

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<StandardPaymentPackageManager>();

    private Task<StandardPaymentPackageCollection?> _preload = null!;
    private StandardPaymentPackageCollection? _packageCollection;

    public override bool IsCore => true;

    private List<StandardPaymentPackageData> Packages => _packageCollection?.PaymentPackages ?? [];

    public IEnumerable<PaymentPackageData> GetPackages() => Packages;

    public IEnumerable<PaymentPackageData> GetAvailablePackages() => Packages.Where(ShouldShow);

    /// <summary>In a chain of packages that require each other, only the next one to buy is on the front page.</summary>
    public bool IsShopFrontPageAvailable(PaymentPackageData package) =>
        package is StandardPaymentPackageData standard
        && IsPackageAvailable(standard)
        && !(IsPackageRequiredByOtherPackages(standard) && IsPackageBought(standard));

    public override void Dispose()
    {
        paymentManager.OnProductsLoaded -= OnLoadedProducts;
        AddressableWrapper.ReleaseInstance(_packageCollection);
        _packageCollection = null;
        base.Dispose();
    }

    protected override IReadOnlyList<IManager> GetDependencies() => [paymentManager];

    protected override void PreInitialize() =>
        _preload = AddressableWrapper.LoadAssetAsync<StandardPaymentPackageCollection>(CollectionPath, DisposeToken);

    protected override async Task Initialize(CancellationToken cancellation)
    {
        Logger.Debug("Initializing PaymentPackageManager");
        _packageCollection = await _preload ?? throw new InvalidOperationException($"{CollectionPath} could not be loaded.");
        paymentManager.OnProductsLoaded += OnLoadedProducts;
        OnLoadedProducts();
        Logger.Debug("IsAssetsPreloaded");
        SetReady();
    }

    private void OnLoadedProducts()
    {
        foreach (var package in Packages)
        {
            package.ProductSku = package.PaymentSKUs.Find(paymentManager.IsReadyForPayment) ?? "Unavailable";
            Logger.Debug($"Assigned {package.NameKey} the sku {package.ProductSku}");
        }
    }

    private bool ShouldShow(StandardPaymentPackageData package) => !ShouldHide(package);

    private bool ShouldHide(StandardPaymentPackageData package) =>
        package.IsPreRegistration || !IsPackageMaximumPaymentAboveTotalSpent(package) || IsConsumed(package);

    private bool IsPackageMaximumPaymentAboveTotalSpent(StandardPaymentPackageData package) =>
        package.MaximumPaymentValueToHide > paymentManager.GetTotalSpent();

    private bool IsConsumed(StandardPaymentPackageData package) => package.OneTimePurchase && IsPackageBought(package);

    private bool IsPackageBought(StandardPaymentPackageData package) =>
        paymentManager.GetBoughtPackageIdCounts().ContainsKey(package.Id);

    private bool IsPackageAvailable(StandardPaymentPackageData package) =>
        package.RequiredPackageId < 0
        || Packages.Exists(other => other.Id == package.RequiredPackageId && IsPackageBought(other));

    private bool IsPackageRequiredByOtherPackages(StandardPaymentPackageData package) =>
        Packages.Exists(other => other.RequiredPackageId == package.Id);
}
