using System.Diagnostics.CodeAnalysis;

namespace Kelbrine.Engine;

/// <summary>The host of the running game; see <see cref="GameHost"/> for what each member means.</summary>
public static class Host
{
    [field: MaybeNull]
    public static GameHost Current
    {
        get => field ?? throw new InvalidOperationException("No host has started the engine.");
        internal set;
    }

    public static IClock Clock => Current.Clock;

    public static FileSystem Files => Current.Files;

    public static string DataFolder => Current.DataFolder;

    public static HttpClient Http => Current.Http;

    public static bool IsOffline => Current.IsOffline;

    public static bool IsDebug => Current.IsDebug;

    public static string Clipboard
    {
        get => Current.Clipboard;
        set => Current.Clipboard = value;
    }

    public static void OpenUrl(string url) => Current.OpenUrl(url);
}
