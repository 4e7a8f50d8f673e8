namespace Quorvane.Platform.Native;

/// <summary>Answers the platform's questions about the device, its installs and the life of the game's window.</summary>
public interface IDeviceLibrary
{
    PlatformType Platform { get; }

    string GetDeviceName();

    /// <summary>Blank when there is none. May be slow, so it is asked off the main thread.</summary>
    string? GetAdId();

    /// <summary>Blank when unknown.</summary>
    string? GetBuildNumber();

    /// <summary>The install id that an older analytics library left behind; blank when there is none.</summary>
    string? GetLegacyInstallId(string legacyAppId);

    /// <summary>Unix seconds; 0 when there is none.</summary>
    long GetLegacyFirstInstallTimestamp();

    string? GetLegacyFirstInstallId();

    string GetSystemVersion();

    int GetSystemSdkInt();

    string GetRegionCode();

    string GetLanguageCode();

    string GetRegionTimezone();

    string GetDeviceModel();

    void Register(IAndroidLifecycleEventObserver observer);

    void Unregister(IAndroidLifecycleEventObserver observer);

    /// <summary>Shares the platform headers, as one JSON object, with requests that the device itself makes.</summary>
    void SetPlatformHeaderFromJSON(string json);

    /// <summary>Lets a pool thread call this library until the handle is disposed. Null where any thread may.</summary>
    IDisposable? AttachCurrentThread();
}

/// <summary>Hears when the game comes to the screen and when it leaves it.</summary>
public interface IAndroidLifecycleEventObserver
{
    void OnActivityResumed();

    void OnActivityStopped();
}
