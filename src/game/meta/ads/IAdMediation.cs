namespace Kelbrine.Meta.Ads;

/// <summary>What a mediation library reports. It calls on the main thread, and never from inside a call to it.</summary>
public enum AdMediationEvent
{
    InitializationCompleted,
    Opened,
    Closed,
    Available,
    Unavailable,
    ShowFailed,
    Rewarded,
    Clicked,
    LoadFailed,
    Ready,
}

/// <summary>Who served an ad, and what it paid.</summary>
public sealed record AdInfo(string Network, string AdUnit, string InstanceName, double? Revenue);

/// <summary>The library that fetches rewarded videos from the ad networks and shows them.</summary>
public interface IAdMediation
{
    event Action<AdMediationEvent, AdInfo?>? Reported;

    /// <summary>The word that selects this library in the ad configuration.</summary>
    string Identifier { get; }

    string Brand { get; }

    string PluginVersion { get; }

    bool IsRewardedVideoAvailable { get; }

    void SetConsent(bool isGiven);

    void SetMetaData(string key, string value);

    void InitRewardedVideo(string applicationKey);

    void LoadRewardedVideo();

    void ShowRewardedVideo(string placementName);

    void OnApplicationPause(bool isPaused);

    void LaunchTestSuite();
}
