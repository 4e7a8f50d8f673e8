namespace Kelbrine.Engine;

/// <summary>The host of the running game; see <see cref="GameHost"/> for what each member means.</summary>
public static class Host
{
    public static GameHost Current
    {
        get => Started ?? throw new InvalidOperationException("No host has started the engine.");
        internal set => Started = value;
    }

    /// <summary>The host of the running game, or null before one has started.</summary>
    internal static GameHost? Started { get; private set; }

    public static IClock Clock => Current.Clock;

    public static FileSystem Files => Current.Files;

    public static string DataFolder => Current.DataFolder;

    public static HttpClient Http => Current.Http;

    public static bool IsOffline => Current.IsOffline;

    public static bool IsDebug => Current.IsDebug;

    /// <inheritdoc cref="GameHost.ShowsFrames"/>
    public static bool ShowsFrames => Started?.ShowsFrames ?? true;

    public static string Clipboard
    {
        get => Current.Clipboard;
        set => Current.Clipboard = value;
    }

    public static void OpenUrl(string url) => Current.OpenUrl(url);
}
