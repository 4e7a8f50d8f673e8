using Quorvane.Platform.Basics;

namespace Quorvane.Platform.Services;

/// <summary>Makes short links that carry a payload for an action, and resolves those through which the game is opened.</summary>
public interface IDeepLinkService : IDisposable
{
    event Action<Attribution>? OnAttribution;
    event Action<DeepLink>? OnDeepLink;

    /// <summary>The last attribution of this run.</summary>
    Attribution? Attribution { get; }

    /// <summary>The payload of the last link of an action that was resolved in this run.</summary>
    T? GetSessionParameter<T>(string actionId);

    /// <summary>Calls back for every later link of an action, as long as the service lives.</summary>
    void Subscribe<T>(string actionId, Action<T> callback);

    /// <summary>A link that expires after so many seconds, or never for 0.</summary>
    Task<Result<DeepLink>> GenerateLink<T>(string? domain, string actionId, int secondsToExpire, T payload);
}

/// <summary>The deep-link service as the platform itself drives it.</summary>
public interface IDeepLinkServiceInternal : IDeepLinkService
{
    Task ProcessDeepLink(string shortId);

    Task<Result<InstallEvent[]>> FetchInstallEvents(string? shortId);

    void OnDeeplink(string url);

    void OnAdjustAttribution(AdjustAttribution attribution);

    Task SendInstallEvent(AdjustAttribution attribution, string shortId);
}

/// <summary>The shorter ways to make a link: on the default domain, without expiry, or with callbacks.</summary>
public static class DeepLinkServiceExtensions
{
    extension(IDeepLinkService service)
    {
        public Task<Result<DeepLink>> GenerateLink<T>(string actionId, T payload) =>
            service.GenerateLink(DeepLinkConfig.Instance.DefaultDomain, actionId, 0, payload);

        public Task<Result<DeepLink>> GenerateLink<T>(string? domain, string actionId, T payload) =>
            service.GenerateLink(domain, actionId, 0, payload);

        public void GenerateLink<T>(string actionId, T payload, Action<ShortLink>? success, Action<string>? failure) =>
            Report(service.GenerateLink(actionId, payload), success, failure).Forget();

        public void GenerateLink<T>(
            string? domain, string actionId, T payload, Action<ShortLink>? success, Action<string>? failure) =>
            Report(service.GenerateLink(domain, actionId, payload), success, failure).Forget();

        public void GenerateLink<T>(
            string? domain,
            string actionId,
            int secondsToExpire,
            T payload,
            Action<ShortLink>? success,
            Action<string>? failure) =>
            Report(service.GenerateLink(domain, actionId, secondsToExpire, payload), success, failure).Forget();
    }

    private static async Task Report(Task<Result<DeepLink>> making, Action<ShortLink>? success, Action<string>? failure) =>
        (await making).Match(
            link => success?.Invoke(new ShortLink(link.ShortLink, ((long)link.ExpirationTimestamp).FromEpoch())),
            error => failure?.Invoke(error.Message));
}
