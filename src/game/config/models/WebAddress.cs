namespace Kelbrine.Config;

/// <summary>Addresses from a remote document end up with the system's opener, which would also run a program.</summary>
internal static class WebAddress
{
    public static string OrEmpty(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var link) && link.Scheme is "http" or "https" ? address.Trim() : "";

    public static string FromSettings(string name) => OrEmpty(Settings.Get($"links.{name}"));
}
