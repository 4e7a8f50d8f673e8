using Kelbrine.Config;
using Newtonsoft.Json;
using Quorvane.Platform.Store;

namespace Kelbrine.Meta.Shop;

/// <summary>Something that is sold for money: a store product, and what it grants. Its id is its identity.</summary>
public class PaymentPackageData : IEquatable<PaymentPackageData>
{
    [JsonProperty]
    private string? _transactionID;

    public int Id { get; init; }

    public string NameKey { get; init; } = "";

    public PaymentPackageType Type { get; init; }

    public PaymentPackagePropositionType Proposition { get; init; }

    /// <summary>The figure on the badge.</summary>
    public int ValueProposition { get; init; }

    public bool IsFrontPage { get; init; }

    public List<ResourceData> Resources { get; init; } = [];

    /// <summary>The reward for registering before the release, which the store delivers as a purchase.</summary>
    public bool IsPreRegistration { get; init; }

    public string OfferKey { get; init; } = "";

    public string ProductSku { get; set; } = "";

    /// <summary>The default value means none.</summary>
    public DateTime ExpirationDate { get; init; }

    /// <summary>Despite its name, true for a package that has an expiration date.</summary>
    [JsonIgnore]
    public bool IsStatic => ExpirationDate != default;

    /// <summary>Ties the analytics events of one purchase together. It is made on first use.</summary>
    [JsonIgnore]
    public string TransactionID => ForceSetTransactionID();

    public string GetProductSKU() => ProductSku;

    public string ForceSetTransactionID() =>
        _transactionID =
            string.IsNullOrEmpty(_transactionID) ? PaymentTransactionIDGenerator.GenerateTransactionID() : _transactionID;

    public bool Equals(PaymentPackageData? other) => Id == other?.Id;

    public override bool Equals(object? obj) => obj?.GetType() == GetType() && Equals((PaymentPackageData)obj);

    public override int GetHashCode() => Id;
}

/// <summary>An entry of the shop.</summary>
public interface IShopSection
{
    PaymentPackageType PackageType { get; }

    bool IsShopFrontPageAvailable();
}

/// <summary>A package that can be bought now, with its store product and its owner.</summary>
public sealed record PaymentPackage(PaymentPackageData Data, Product Product, IPaymentPackageProvider Provider) : IShopSection
{
    public PaymentPackageType PackageType => Data.Type;

    public bool IsShopFrontPageAvailable() => Data.IsFrontPage && Provider.IsShopFrontPageAvailable(Data);

    public bool Equals(PaymentPackage? other) => Data.Equals(other?.Data);

    public override int GetHashCode() => Data.GetHashCode();
}

/// <summary>A feature that has packages to sell. Every registered one joins the <see cref="PaymentManager"/>.</summary>
public interface IPaymentPackageProvider
{
    /// <summary>Available or not.</summary>
    IEnumerable<PaymentPackageData> GetPackages();

    IEnumerable<PaymentPackageData> GetAvailablePackages();

    bool IsReady();

    bool IsDisabled();

    bool IsShopFrontPageAvailable(PaymentPackageData package);

    /// <summary>One of its packages has been delivered and counted.</summary>
    void OnPurchaseCompleted(PaymentPackageData package)
    {
    }
}

/// <summary>A paid order has been granted and recorded.</summary>
public sealed record PurchaseSucceeded(PaymentPackageData Package, Purchase Purchase);
