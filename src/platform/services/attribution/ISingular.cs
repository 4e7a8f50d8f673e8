namespace Quorvane.Platform.Services;

/// <summary>The install-attribution service.</summary>
public interface ISingular
{
    Dictionary<string, string> GetGlobalProperties();

    bool SetGlobalProperty(string key, string value, bool overrideExisting);

    void UnsetGlobalProperty(string key);

    void ClearGlobalProperties();

    void SetSingularLinkHandler(SingularLinkHandler handler);

    void SetDeferredDeepLinkHandler(SingularDeferredDeepLinkHandler handler);

    void SendEvent(string name);

    void SendCustomRevenueEvent(string eventName, string currency, double amount);
}

/// <summary>A campaign link that opened or installed the game.</summary>
public sealed record SingularLinkParams(
    string DeepLink, string? Passthrough, bool IsDeferred, Dictionary<string, string> UrlParameters);

/// <summary>Hears of campaign links.</summary>
public interface SingularLinkHandler
{
    void OnSingularLinkResolved(SingularLinkParams linkParams);
}

/// <summary>Hears of the link that was followed before the game was installed.</summary>
public interface SingularDeferredDeepLinkHandler
{
    void OnDeferredDeepLink(string deepLink);
}
