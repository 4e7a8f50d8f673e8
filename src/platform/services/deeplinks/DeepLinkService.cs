/*
 * Resolves the links through which the game is opened, reports installs that came from a link, and
 * creates new links. Links arrive from the launch address, from LinkActivated or from an
 * attribution label; each is cut down to a short id, which ProcessDeepLink looks up at the
 * backend. A resolved link is kept by action id in _sessionLinks and announced through OnDeepLink,
 * on which Subscribe builds. GetSessionParameter reads the kept links, so it also serves callers
 * that come too late for the event.
 */
using Newtonsoft.Json;

namespace Quorvane.Platform.Services;

/// <inheritdoc cref="IDeepLinkService"/>
internal sealed class DeepLinkService : IDeepLinkServiceInternal
{
    private const string AdjustLabelPrefix = "DPSID-";

    /// <summary>
    /// Holds one link for each action id; a later link for the same action replaces the earlier
    /// one.
    /// </summary>
    private readonly Dictionary<string, DeepLink> _sessionLinks = [];
    private readonly IPlatformLogger _logger;
    private readonly IDeepLinkApi _api;
    private readonly IPlatformIdentification _identification;

    public DeepLinkService(IPlatformLogger logger, IDeepLinkApi api, IPlatformIdentification identification)
    {
        (_logger, _api, _identification) = (logger, api, identification);
        Application.LinkActivated += OnDeeplink;
        AdjustDelegate.AttributionChangedDelegate += OnAdjustAttribution;
        // The launch address is handled last, once the fields it relies on are set.
        if (Host.Current.LaunchUrl is { Length: > 0 } url)
        {
            OnDeeplink(url);
        }
    }

    public event Action<Attribution>? OnAttribution;
    public event Action<DeepLink>? OnDeepLink;

    public Attribution? Attribution { get; private set; }

    private string ProjectId => _identification.GameTokenId;
    private string Environment => _identification.Environment.ToLowercaseString();
    private string AccountId => _identification.Player.AccountId;

    /// <inheritdoc cref="DeepLinkConfig.ShortIdOf"/>
    public static string? GetShortLinkIdFromUrl(string? url) => DeepLinkConfig.Instance.ShortIdOf(url);

    public void OnDeeplink(string url)
    {
        if (GetShortLinkIdFromUrl(url) is { Length: > 0 } shortId)
        {
            ProcessDeepLink(shortId).Forget();
        }
    }

    public void OnAdjustAttribution(AdjustAttribution attribution)
    {
        if (attribution.ClickLabel is { } label && label.StartsWith(AdjustLabelPrefix, StringComparison.Ordinal))
        {
            // The label "DPSID-abc" gives the short id "abc". The lookup and the install report
            // then run independently, so OnDeepLink and OnAttribution may come in either order.
            var shortId = label[AdjustLabelPrefix.Length..];
            ProcessDeepLink(shortId).Forget();
            SendInstallEvent(attribution, shortId).Forget();
        }
    }

    public async Task ProcessDeepLink(string shortId)
    {
        // A failed lookup or a link without an action id is dropped without an event or a log
        // entry.
        if (await _api.GetDeepLink(shortId) is { IsSuccessful: true, Value.DeepLinkData: { ActionId: { } action } data })
        {
            // Stored before the event is raised, so a handler that calls GetSessionParameter
            // already finds the link.
            var link = _sessionLinks[action] = data.ToDeepLink();
            OnDeepLink?.Invoke(link);
        }
    }

    public async Task SendInstallEvent(AdjustAttribution attribution, string shortId)
    {
        var answer = await _api.CreateInstallEvent(new(shortId, _identification.DeviceId, ProjectId, Environment, AccountId));
        // The attribution is published even when the report fails; its originating link is then a
        // default DeepLink, with null strings and an expiry of 0.
        var origin = answer.IsSuccessful ? answer.Value.OriginatingDeepLink?.ToDeepLink() : null;
        Attribution = new Attribution(attribution.TrackerToken, attribution.ClickLabel ?? "", origin.GetValueOrDefault());
        OnAttribution?.Invoke(Attribution.Value);
    }

    public async Task<Result<InstallEvent[]>> FetchInstallEvents(string? shortId)
    {
        if (string.IsNullOrEmpty(shortId))
        {
            return Failure<InstallEvent[]>("ShortId can't be null");
        }

        var answer = await _api.ListInstalls(shortId);
        return answer.IsSuccessful
            ? Result<InstallEvent[]>.Success(answer.Value.Installs ?? [])
            : Failure<InstallEvent[]>($"Failed to list installs from deep link: {answer.Exception.Message}");
    }

    public async Task<Result<DeepLink>> GenerateLink<T>(string? domain, string actionId, int secondsToExpire, T payload)
    {
        if (string.IsNullOrEmpty(domain) || string.IsNullOrEmpty(actionId))
        {
            return Failure<DeepLink>(string.IsNullOrEmpty(domain) ? "Domain can't be null" : "ActionId can't be null");
        }

        string json;
        try
        {
            json = JsonConvert.SerializeObject(payload);
        }
        catch (JsonException)
        {
            return Failure<DeepLink>("Failed to serialize the payload");
        }

        // A negative lifetime is raised to 0, so -5 asks for a link that never expires.
        var answer = await _api.CreateDeepLink(
            new(domain, ProjectId, Environment, AccountId, actionId, json, Math.Max(0, secondsToExpire)));
        return answer.IsSuccessful
            ? Result<DeepLink>.Success(answer.Value.DeepLinkData.ToDeepLink())
            : Failure<DeepLink>($"Failed to create the deep link: {answer.Exception.Message}");
    }

    public T? GetSessionParameter<T>(string actionId)
    {
        T? parameter = default;
        if (_sessionLinks.TryGetValue(actionId, out var link))
        {
            // Deliver calls back before it returns, so the parameter is set by then. An unknown
            // action or an unreadable payload leaves the default value.
            Deliver<T>(link, payload => parameter = payload);
        }

        return parameter;
    }

    /// <summary>
    /// Links resolved before this call are not replayed. The handler is a new lambda that is not
    /// handed out, so a caller cannot remove it.
    /// </summary>
    public void Subscribe<T>(string actionId, Action<T> callback) => OnDeepLink += link =>
    {
        if (link.ActionId == actionId)
        {
            Deliver(link, callback);
        }
    };

    /// <summary>
    /// Stops new links from coming in, but lookups already running still finish and raise their
    /// events.
    /// </summary>
    public void Dispose()
    {
        Application.LinkActivated -= OnDeeplink;
        AdjustDelegate.AttributionChangedDelegate -= OnAdjustAttribution;
    }

    private static Result<T> Failure<T>(string message) => Result<T>.Error(new Exception(message));

    /// <summary>
    /// The callback runs inside the try, so an exception it throws is also logged here and does not
    /// stop the other handlers of OnDeepLink. A link without a payload gives null when T is a
    /// class.
    /// </summary>
    private void Deliver<T>(DeepLink link, Action<T> callback)
    {
        try
        {
            callback(link.Payload<T>()!);
        }
        catch (Exception error)
        {
            _logger.LogDebug($"[DeepLink] Failed to deserialize session parameter: {error.Message}");
        }
    }
}
