/*
 * Answers questions about the device from the operating system, the build, the settings and the
 * region, and passes pause changes on to observers as Android lifecycle calls. The constructor
 * subscribes to the application's pause event, so Dispose must be called to stop the instance from
 * hearing it.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using Quorvane.Platform;
using Quorvane.Platform.Basics;
using Quorvane.Platform.Native;

namespace Kelbrine.Device;

/// <summary>Describes this computer as a phone would describe itself. Minimising the window is going to the background.</summary>
public sealed class DesktopDevice : IDeviceLibrary, IDisposable
{
    private readonly List<IAndroidLifecycleEventObserver> _observers = [];

    public DesktopDevice() => Application.PauseChanged += OnPauseChanged;

    public PlatformType Platform =>
        OperatingSystem.IsWindows() ? PlatformType.Windows : OperatingSystem.IsMacOS() ? PlatformType.Mac : PlatformType.Linux;

    /// <summary>The platform headers last shared. They hold the token, so they stay in memory.</summary>
    public string? PlatformHeaders { get; private set; }

    public string GetDeviceName() => Environment.MachineName;

    public string? GetAdId() => Settings.Get("device.advertisingId");

    public string GetBuildNumber() => BuildInfo.BuildNumber;

    // No older version of the game has ever run on a desktop.
    public string? GetLegacyInstallId(string legacyAppId) => null;

    public long GetLegacyFirstInstallTimestamp() => 0;

    public string? GetLegacyFirstInstallId() => null;

    public string GetSystemVersion() => Environment.OSVersion.Version.ToString();

    /// <summary>
    /// A setting that is missing or not a whole number gives 0.
    /// </summary>
    public int GetSystemSdkInt() =>
        int.TryParse(Settings.Get("device.apiLevel"), CultureInfo.InvariantCulture, out var level) ? level : 0;

    public string GetRegionCode() => Region.Id;

    public string GetLanguageCode() => Region.Locale;

    /// <summary>
    /// Gives the offset from UTC at the clock's present moment, so it follows daylight saving: a
    /// Berlin time zone yields "+01:00" in January and "+02:00" in July.
    /// </summary>
    public string GetRegionTimezone() =>
        TimeZoneInfo.ConvertTime(new DateTimeOffset(Host.Clock.UtcNow.Ticks, TimeSpan.Zero), Host.Clock.TimeZone)
            .ToString("zzz", CultureInfo.InvariantCulture);

    public string GetDeviceModel() => $"{Platform} desktop ({RuntimeInformation.OSArchitecture})";

    /// <summary>
    /// An observer added twice is called twice, and Unregister takes away one entry at a time.
    /// </summary>
    public void Register(IAndroidLifecycleEventObserver observer) => _observers.Add(observer);

    public void Unregister(IAndroidLifecycleEventObserver observer) => _observers.Remove(observer);

    public void SetPlatformHeaderFromJSON(string json) => PlatformHeaders = json;

    public IDisposable? AttachCurrentThread() => null;

    public void Dispose() => Application.PauseChanged -= OnPauseChanged;

    private void OnPauseChanged(bool paused)
    {
        // Goes through a copy, because an observer may register or unregister during its call, and
        // changing the list while it is enumerated would throw. Such changes count from the next
        // pause or resume.
        foreach (var observer in _observers.ToArray())
        {
            Log.Guard(paused ? observer.OnActivityStopped : observer.OnActivityResumed);
        }
    }
}
