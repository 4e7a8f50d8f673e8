using System.Runtime.InteropServices;

namespace Quorvane.Platform.Basics;

/// <summary>What a device's tier is judged by.</summary>
public readonly record struct DeviceSpecs(string Platform, string Model, string GraphicsCardName)
{
    public static DeviceSpecs GetCurrentDevice()
    {
        var platform = OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : "Linux";
        return new DeviceSpecs(platform, GetDeviceModel(), EngineQuality.GraphicsDeviceName);
    }

    /// <summary>Desktop computers are told apart by their kind of processor only.</summary>
    public static string GetDeviceModel() => $"Desktop {RuntimeInformation.OSArchitecture}";

    /// <summary>Reads the whole table each time.</summary>
    public static string? FindTierForDeviceSlow(DeviceSpecs device) =>
        DeviceTierData.Load()?.FindTierForDevice(device.Platform, device.Model);

    public override string ToString() => $"platform: {Platform}, model: {Model}, graphicsCardName: {GraphicsCardName}";
}
