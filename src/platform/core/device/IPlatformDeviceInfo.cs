namespace Quorvane.Platform;

/// <summary>Describes the device. It is read again whenever the game comes back to the foreground.</summary>
public interface IPlatformDeviceInfo
{
    SystemInfo System { get; }
    RegionInfo Region { get; }
    string Model { get; }
}

/// <summary>The operating systems that the services tell apart.</summary>
public enum PlatformType
{
    Android,
    Editor,
    iOS,
    Linux,
    Mac,
    Windows,
}

/// <summary>Where the device is, and what it speaks.</summary>
public readonly record struct RegionInfo(string CountryCode, string LanguageCode, string TimeZoneOffset)
{
    public override string ToString() =>
        $"RegionInfo: CountryCode={CountryCode}, LanguageCode={LanguageCode}, TimeZoneOffset={TimeZoneOffset}";
}

/// <summary>The device's operating system.</summary>
public readonly record struct SystemInfo(PlatformType Platform, string Version, SystemAndroidInfo? Android)
{
    public override string ToString() => $"SystemInfo: Platform={Platform}, Version={Version}, Android={{ {Android} }}";
}

/// <summary>The API level, which decides whether notifications need a permission.</summary>
public readonly record struct SystemAndroidInfo(int APILevel)
{
    public override string ToString() => $"SystemAndroidInfo: APILevel={APILevel}";
}
