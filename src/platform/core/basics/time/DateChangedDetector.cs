using System.Globalization;

namespace Quorvane.Platform.Basics;

/// <summary>Notices a reboot or a moved clock: either changes the time at which the device seems to have started.</summary>
public sealed class DateChangedDetector(string key)
{
    private static readonly TimeSpan Tolerance = TimeSpan.FromSeconds(10);

    private DateTime _lastTrustableBootTime =
        DateTime.TryParse(Preferences.GetString(key), CultureInfo.InvariantCulture, out var stored) ? stored : default;

    public void ValidateDate()
    {
        _lastTrustableBootTime = BootTimePlugin.GetUtcBootTime();
        Preferences.SetString(key, _lastTrustableBootTime.ToString(CultureInfo.InvariantCulture));
    }

    public bool IsDateSameSinceLastValidation() =>
        (_lastTrustableBootTime - BootTimePlugin.GetUtcBootTime()).Duration() < Tolerance;
}

/// <summary>When the device started.</summary>
public static class BootTimePlugin
{
    public static DateTime GetUtcBootTime() => Host.Clock.UtcNow - Host.Clock.Uptime;
}
