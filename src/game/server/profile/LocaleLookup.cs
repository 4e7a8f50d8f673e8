/*
 * Asks a web service for the player's country, or reads it from the device's region settings.
 * GetCloudLocale throws when it gets no usable answer; PlayerProfileManager.GetLocaleCode catches
 * that and chooses the fallback.
 */
using Kelbrine.Foundation;
using Kelbrine.Services;
using Newtonsoft.Json;
using Quorvane.Platform.Networking;

namespace Kelbrine.Server;

/// <summary>Finds the player's country as a lower-case code. The United States are told apart by state: "us-ca".</summary>
public static class LocaleLookup
{
    public const string DefaultLocale = "us";

    private const float TimeoutSeconds = 4;

    private static string RemoteLocaleUrl => PlatformServices.Named("locale").Url("locale");

    public static async Task<string> GetCloudLocale(CancellationToken cancellation)
    {
        var place = JsonConvert.DeserializeObject<LocaleResponse>(await Download(cancellation));
        if (string.IsNullOrEmpty(place?.CountryCode))
        {
            throw new InvalidDataException("Can not determine locale, COUNTRY CODE is empty");
        }

        var country = place.CountryCode.ToLowerInvariant();
        // "US" with "CA" gives "us-ca", "US" without a region gives "us", and "DE" gives "de"
        // whatever its region.
        return country == DefaultLocale && place.RegionCode is { Length: > 0 } state ? $"us-{state.ToLowerInvariant()}" : country;
    }

    /// <summary>
    /// A missing code, or one that is not two characters long, gives the default.
    /// </summary>
    public static string GetDeviceLocale() =>
        PlatformManager.PlatformSDK.DeviceInfo.Region.CountryCode is { Length: 2 } code ? code.ToLowerInvariant() : DefaultLocale;

    private static async Task<string> Download(CancellationToken cancellation)
    {
        var (http, url) = (Host.Http, RemoteLocaleUrl);
        using var abandon = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        using var timer = abandon.CancelAfterSeconds(TimeoutSeconds);
        try
        {
            return await Io.Run(() => http.GetStringAsync(url, abandon.Token));
        }
        catch (OperationCanceledException) when (!cancellation.IsCancellationRequested)
        {
            // Only the timer's cancellation becomes a TimeoutException. GetLocaleCode lets
            // OperationCanceledException through, so without this a slow service would skip its
            // fallback.
            throw new TimeoutException($"No answer within {TimeoutSeconds} s.");
        }
    }
}
