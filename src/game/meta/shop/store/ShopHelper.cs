using Kelbrine.Config;
using Kelbrine.Meta.DailyDeals;

namespace Kelbrine.Meta.Shop;

/// <summary>A section of the shop in which coins are spent, not bought.</summary>
public sealed class SinkSection(PaymentPackageType packageType, bool isFrontPageAvailable) : IShopSection
{
    public PaymentPackageType PackageType { get; set; } = packageType;

    public bool IsShopFrontPageAvailable() => isFrontPageAvailable;
}

/// <summary>The place of each kind of section. Of a kind that is named twice the first entry counts.</summary>
public sealed class SectionsPriorityWrapper
{
    private readonly Dictionary<PaymentPackageType, int> _sectionsInversePriority = [];

    public SectionsPriorityWrapper(IEnumerable<SectionInversePriority?>? entries)
    {
        foreach (var entry in entries ?? [])
        {
            if (entry is not null && Enum.TryParse<PaymentPackageType>(entry.Section, out var type))
            {
                _sectionsInversePriority.TryAdd(type, entry.InversePriority);
            }
        }
    }

    public int GetSectionPriority(PaymentPackageType type) => _sectionsInversePriority.GetValueOrDefault(type, int.MaxValue);
}

/// <summary>Gathers and orders the sections of the shop.</summary>
public sealed class ShopHelper(PaymentManager payments, IConfigurationManager configuration, DailyDealsManager dailyDeals)
{
    public ShopConfigs Configs => configuration.Get<ShopConfigs>(Scope.Shop);

    public Task Initialize(CancellationToken token) => configuration.TryFetch<ShopConfigs>(Scope.Shop, token);

    public IEnumerable<IShopSection> GetAvailableShopSections() =>
        payments.GetAllAvailablePackages().Concat(CreateSinkSections());

    /// <summary>By the configured place of their kind, then by kind, then by price.</summary>
    public void SortPackages(List<IShopSection> sections, bool priceAscending)
    {
        var priorities = new SectionsPriorityWrapper(Configs.SectionsInversePriority);
        sections.Sort((a, b) => KeyOf(a).CompareTo(KeyOf(b)));

        (int, int, float) KeyOf(IShopSection section)
        {
            var price = section is PaymentPackage package ? payments.GetPriceInUsd(package.Data.ProductSku) : float.MinValue;
            var type = section.PackageType;
            return (priorities.GetSectionPriority(type), -(int)type, priceAscending ? price : -price);
        }
    }

    private List<SinkSection> CreateSinkSections() => dailyDeals.IsReady() && dailyDeals.IsUnlocked
        ? [new SinkSection(PaymentPackageType.DailyDeals, isFrontPageAvailable: !dailyDeals.GetFreeItemData().Claimed)]
        : [];
}
