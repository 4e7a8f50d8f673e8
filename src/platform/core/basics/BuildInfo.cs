/*
 * Loads the facts of the build when the manager is created, and replaces the stored number of the
 * last run with the current one. The static members read through Instance, and give null, an empty
 * string or false while there is no instance or no file was found.
 */
namespace Quorvane.Platform.Basics;

/// <summary>Which build this is, and which one ran last.</summary>
public sealed class BuildInfo : AutoCreateManager<BuildInfo>
{
    private const string FileName = "BuildInfo.txt";
    private const string LastRunKey = "LastRunBuildNumber";

    private BuildInfoData? _data;
    private string _lastRunBuildNumber = "";

    public static BuildInfoData? Data => Instance?._data;

    public static string BuildNumber => Data?.BuildNumber ?? "";

    public static string AppVersion => Data?.AppVersion ?? "";

    public static string LastRunBuildNumber => Instance?._lastRunBuildNumber ?? "";

    public static bool HasBuildNumberChanged => Data is { } data && data.BuildNumber != LastRunBuildNumber;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!Content.Exists(FileName))
        {
            return;
        }

        _data = BuildInfoData.Parse(Content.ReadText(FileName));
        // Must be read before the new number is stored below, or both would be equal and
        // HasBuildNumberChanged would stay false.
        _lastRunBuildNumber = Preferences.GetString(LastRunKey);
        Log.Info(_data.ToString());
        Log.Info($"Last run build number: {_lastRunBuildNumber}");
        Preferences.SetString(LastRunKey, _data.BuildNumber);
        Preferences.Save();
    }
}
