namespace Kelbrine.Foundation;

/// <summary>Opens links outside the game.</summary>
public static class OpenUrlHelper
{
    // A tap that was queued while the game was away must not send the player away again.
    private const float ResumeGuardSeconds = 0.5f;

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("OpenUrlHelper");

    // The system's opener also runs files and programs, so it is given nothing but web, store and mail links.
    private static readonly string[] AllowedSchemes = ["http", "https", "market", "itms-apps", "mailto"];

    public static void Open(string? url)
    {
        if (string.IsNullOrEmpty(url) || TimeHelper.TimePassedSinceResume < ResumeGuardSeconds)
        {
            return;
        }

        if (Uri.TryCreate(url, UriKind.Absolute, out var link) && AllowedSchemes.Contains(link.Scheme))
        {
            Host.OpenUrl(url.Trim());
        }
        else
        {
            Logger.Warn("Refused to open a link that is not a web, store or mail address.");
        }
    }
}
