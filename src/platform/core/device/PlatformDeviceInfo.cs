/*
 * Serves device facts from a snapshot taken at construction and replaced at each return to the
 * foreground, so reading a property makes no device call.
 */
using Quorvane.Platform.Native;

namespace Quorvane.Platform;

/// <inheritdoc cref="IPlatformDeviceInfo"/>
public sealed class PlatformDeviceInfo : IPlatformDeviceInfo
{
    // Replaced as a whole, because a refresh may run on the device's thread while the main thread reads.
    private Reading _reading;

    public PlatformDeviceInfo(ILifecycleEventObserver lifecycle, IDeviceLibrary device)
    {
        _reading = Read(device);
        lifecycle.ApplicationEnteredForeground += () => _reading = Read(device);
    }

    /// <summary>
    /// Each property takes the current snapshot for itself, so two reads in a row can straddle a
    /// refresh.
    /// </summary>
    public SystemInfo System => _reading.System;
    public RegionInfo Region => _reading.Region;
    public string Model => _reading.Model;

    public override string ToString() => $"PlatformDeviceInfo: Model={Model}, Region={{ {Region} }}, System={{ {System} }}";

    /// <summary>
    /// The Android part is filled in whatever the platform is, so its presence does not tell that
    /// the device runs Android.
    /// </summary>
    private static Reading Read(IDeviceLibrary device) => new(
        new SystemInfo(device.Platform, device.GetSystemVersion(), new SystemAndroidInfo(device.GetSystemSdkInt())),
        new RegionInfo(device.GetRegionCode(), device.GetLanguageCode(), device.GetRegionTimezone()),
        device.GetDeviceModel());

    private sealed record Reading(SystemInfo System, RegionInfo Region, string Model);
}
