/*
 * Reduces the headers to one value per name and hands them to the device library as a JSON object.
 * Exceptions are left to the caller; PlatformNetworking catches and logs them.
 */
using System.Collections.Specialized;
using Newtonsoft.Json;
using Quorvane.Platform.Native;

namespace Quorvane.Platform.Networking;

/// <summary>Hands the platform headers to the device's own networking.</summary>
public interface IPlatformNetworkingBinding
{
    IPlatformLogger? Logger { get; set; }

    void SetPlatformHeader(NameValueCollection headers);
}

/// <inheritdoc cref="IPlatformNetworkingBinding"/>
public sealed class PlatformNetworkingAndroidBinding(IDeviceLibrary device) : IPlatformNetworkingBinding
{
    public IPlatformLogger? Logger { get; set; }

    public void SetPlatformHeader(NameValueCollection headers)
    {
        var firstValues = new Dictionary<string, string?>();
        foreach (var name in headers.AllKeys.OfType<string>())
        {
            var values = headers.GetValues(name) ?? [];
            // The values "1" and "2" under one name pass on "1" alone. A name without values stays
            // in the object as null.
            firstValues[name] = values.FirstOrDefault();
            if (values.Length > 1)
            {
                Logger?.LogWarning(
                    $"Header ${name} contains multiple values, only the first one will be passed into the native layer.");
            }
        }

        // One call carries the whole set, after the warnings.
        device.SetPlatformHeaderFromJSON(JsonConvert.SerializeObject(firstValues));
    }
}
