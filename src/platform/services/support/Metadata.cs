using System.Globalization;
using Quorvane.Platform.Basics;

namespace Quorvane.Platform.Support;

/// <summary>Facts that go with every ticket as hidden custom fields, keyed by the help desk's field ids.</summary>
public interface IMetadataProvider
{
    /// <summary>A new map on each call; a value may be null.</summary>
    Dictionary<long, string?> GetMetadata();
}

/// <summary>What the customer-support module asks of the device itself.</summary>
public interface INativeCustomerSupportBindable
{
    /// <summary>On Android, the API level as the major number and 0 as the minor.</summary>
    Version OperatingSystemVersion { get; }
}

/// <summary>What the device reports about itself for a ticket.</summary>
public sealed record DeviceFacts(
    string ProductName,
    string AppVersion,
    string EngineVersion,
    string PlatformName,
    string RegionCode,
    string LanguageCode,
    string Model,
    long SystemMemoryMB,
    long GraphicsMemoryMB,
    float BatteryLevel,
    NetworkReachability Network)
{
    /// <summary>The placeholder that a desktop without a maker's name reports as its model.</summary>
    public const string PlaceholderModel = "System Product Name (System manufacturer)";

    /// <summary>What this machine reports now.</summary>
    public static DeviceFacts Current()
    {
        var device = QuorvanePlatform.Instance?.DeviceInfo;
        return new DeviceFacts(
            BuildInfo.Data?.ProductName ?? "",
            BuildInfo.AppVersion,
            typeof(Node).Assembly.GetName().Version?.ToString() ?? "",
            NameOfPlatform(),
            device?.Region.CountryCode is { Length: > 0 } region ? region : Region.Id,
            device?.Region.LanguageCode is { Length: > 0 } language ? language : Region.Locale,
            device?.Model ?? "",
            GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024),
            0,
            Application.BatteryLevel,
            Host.IsOffline ? NetworkReachability.NotReachable : NetworkReachability.ReachableViaLocalAreaNetwork);
    }

    private static string NameOfPlatform() =>
        OperatingSystem.IsAndroid() ? "Android"
        : OperatingSystem.IsWindows() ? "WindowsPlayer"
        : OperatingSystem.IsMacOS() ? "OSXPlayer"
        : "LinuxPlayer";
}

/// <summary>How the device reaches the network.</summary>
public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

/// <summary>
/// The thirteen facts about the player, the app and the device, followed by the provider's own entries where their ids
/// are still free.
/// </summary>
public sealed class BaseMetadataProvider(
    IMetadataProvider provider, INativeCustomerSupportBindable nativeBinding, Func<DeviceFacts>? facts = null) : IMetadataProvider
{
    private const string Unavailable = "n/a";

    public Dictionary<long, string?> GetMetadata()
    {
        var device = (facts ?? DeviceFacts.Current)();
        var version = nativeBinding.OperatingSystemVersion;
        var metadata = new Dictionary<long, string?>
        {
            [12585062559377] = Basics.PlayerProfile.PlayerId,
            [12805574505489] = device.ProductName,
            [12709236023569] = device.AppVersion,
            [12709256359953] = device.EngineVersion,
            [12709209229969] = device.PlatformName,
            [12709291207185] = $"{version.Major}.{version.Minor}",
            [12709374881169] = RegionName(device.RegionCode),
            [12805570941585] = LanguageName(device.LanguageCode),
            [12709293568401] = device.Model == DeviceFacts.PlaceholderModel ? Unavailable : device.Model,
            [12709314978833] = device.SystemMemoryMB.ToString(CultureInfo.InvariantCulture),
            [12709316592529] = device.GraphicsMemoryMB.ToString(CultureInfo.InvariantCulture),
            [12709334803985] = device.BatteryLevel < 0
                ? Unavailable
                : string.Format(CultureInfo.InvariantCulture, "{0}%", device.BatteryLevel * 100),
            [12805517558289] = device.Network switch
            {
                NetworkReachability.NotReachable => "None",
                NetworkReachability.ReachableViaCarrierDataNetwork => "Mobile Network",
                NetworkReachability.ReachableViaLocalAreaNetwork => "WiFi",
                _ => Unavailable,
            },
        };

        foreach (var (id, value) in provider.GetMetadata())
        {
            metadata.TryAdd(id, value);
        }

        return metadata;
    }

    private static string RegionName(string code)
    {
        try
        {
            var region = new System.Globalization.RegionInfo(code);
            return $"{region.EnglishName} ({region.TwoLetterISORegionName})";
        }
        catch (ArgumentException)
        {
            return Unavailable;
        }
    }

    private static string LanguageName(string code)
    {
        try
        {
            return CultureInfo.GetCultureInfo(code).EnglishName;
        }
        catch (CultureNotFoundException)
        {
            return Unavailable;
        }
    }
}
