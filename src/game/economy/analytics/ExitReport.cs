/*
 * Turns a ProcessExit into the attribute dictionary of an exit event, translating its numeric
 * reason and importance into words.
 */
using Kelbrine.Services;
using static Kelbrine.Economy.EventAttributeConstants;

namespace Kelbrine.Economy;

/// <summary>Describes the end of an earlier process in the words of the reports. A code without a name stays a number.</summary>
internal static class ExitReport
{
    /// <summary>
    /// The position is the reason code, so 3 gives LowMemory and 6 gives ANR. Add new names at the
    /// end; inserting one shifts all that follow. A code outside the list, such as 17, is sent as
    /// its number.
    /// </summary>
    private static readonly string[] ReasonNames =
    [
        "Unknown", "ExitSelf", "Signaled", "LowMemory", "Crash", "CrashNative", "ANR", "InititalizationFailure", "PermissionChange",
        "ExcessiveResourceUsage", "UserRequested", "UserStopped", "DependencyDied", "Other", "Freezer", "PackageStateChange",
        "PackageUpdated",
    ];

    /// <summary>
    /// These names are sent as they are spelled. A value without a member, such as 150, comes out
    /// of ToString as "150".
    /// </summary>
    private enum Importance
    {
        Foreground = 100,
        ForeGroundService = 125,
        Visible = 200,
        Perceptible = 230,
        Service = 300,
        TopSleeping = 325,
        CantSaveState = 350,
        Cached = 400,
        Gone = 1000,
    }

    public static Dictionary<string, string> Describe(ProcessExit exit) => new()
    {
        [ExitInfoTimestamp] = AnalyticsManager.Format(exit.Timestamp),
        [ExitInfoReason] = ReasonNames.ElementAtOrDefault((int)exit.Reason) ?? AnalyticsManager.Format((int)exit.Reason),
        [ExitInfoDescription] = exit.Description ?? "",
        [ExitInfoStatus] = AnalyticsManager.Format(exit.Status),
        [ExitInfoImportance] = ((Importance)exit.Importance).ToString(),
        [ExitInfoProcessName] = exit.ProcessName ?? "",
    };
}
