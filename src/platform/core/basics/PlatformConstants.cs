namespace Quorvane.Platform.Basics;

/// <summary>Values that the whole platform library shares.</summary>
public static class PlatformConstants
{
    public const string ISODateFormat = "yyyy-MM-ddTHH:mm:ssZ";

    public static readonly string PlatformAssetsPath = Path.Combine(AppContext.BaseDirectory, "QuorvanePlatformSDK");

    /// <summary>The domain of the game's campaign links.</summary>
    public static string Domain => Settings.Get("deepLink.campaignDomain") ?? "";
}
