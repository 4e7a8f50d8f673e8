using System.Diagnostics;
using System.Globalization;

namespace Kelbrine.Foundation;

/// <summary>A chatty trace for work on the board's rules. Calls to it exist only in debug builds.</summary>
public static class BoardDebug
{
    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("BoardDebug");

    public static bool EnableLog { get; set; }

    [Conditional("DEBUG")]
    public static void Log(string message, params ReadOnlySpan<object?> arguments)
    {
        if (EnableLog)
        {
            Logger.Debug(string.Format(CultureInfo.InvariantCulture, message, arguments));
        }
    }
}
