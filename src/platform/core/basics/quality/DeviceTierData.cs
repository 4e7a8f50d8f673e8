namespace Quorvane.Platform.Basics;

/// <summary>The tier of one device model, from "Tier 1" (the strongest) to "Tier 6".</summary>
public readonly record struct TierMap(string Model, string Tier);

/// <summary>The known models of one platform.</summary>
public sealed record PlatformTierConfig(string Platform, List<TierMap> Devices);

/// <summary>Which device models belong to which tier.</summary>
public sealed record DeviceTierData(List<PlatformTierConfig> Platforms) : ModuleData
{
    public static DeviceTierData? Load() => Load<DeviceTierData>();

    public List<TierMap>? FindDevicesForPlatform(string platform) => Platforms.Find(entry => entry.Platform == platform)?.Devices;

    /// <summary>Empty for an unknown platform, and null for an unknown model.</summary>
    public string? FindTierForDevice(string platform, string model) =>
        FindDevicesForPlatform(platform) is { } devices ? devices.Find(device => device.Model == model).Tier : "";
}

/// <summary>What the tools that build the tier table need; the running game reads none of it.</summary>
public sealed record QualitySettingsData(
    string? RemoteTierDataURI, string? MockedDeviceTier, DeviceSpecs MockedSpecs, bool UpdateBeforeBuild = true) : ModuleData
{
    public static string? DefaultDeviceTierRemoteFile =>
        Settings.Get("quality.contentHost") is { } host ? $"{host.TrimEnd('/')}/device+tiers.csv" : null;

    public static QualitySettingsData? Load() => Load<QualitySettingsData>();
}
