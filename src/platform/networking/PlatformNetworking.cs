/*
 * Turns one call into one or more HTTP attempts and a single callback. Send checks the method,
 * serialises the body and dispatches PerformRequest, which builds and sends the request, then
 * either schedules itself again after a growing delay or decodes, measures and delivers the
 * answer. The platform headers are state common to all requests and may change on another thread,
 * so BuildRequest and the methods that change them lock their dictionary. They are added only for
 * the hosts in PlatformServices.Hosts.
 */
using System.Collections.Specialized;
using System.Globalization;
using System.Text;
using Google.Protobuf;
using Newtonsoft.Json;

namespace Quorvane.Platform.Networking;

/// <summary>Builds, sends, retries, decodes and measures the requests of the platform's services.</summary>
public sealed class PlatformNetworking : IPlatformNetworkingInternal
{
    /// <summary>
    /// Keyed by lower-cased name, so that setting a header again in another casing replaces it; the
    /// value keeps the name as it was given.
    /// </summary>
    private readonly Dictionary<string, (string Name, string? Value)> _persistentHeaders = [];
    private readonly IPlatformThreading _threading;
    private readonly PlatformNetworkingOptions _defaultOptions;
    private readonly IPlatformNetworkingBinding? _binding;
    /// <summary>
    /// Null means a new request for each attempt. Otherwise this one instance is filled in again by
    /// BuildRequest and disposed after each answer, so it must bear use after Dispose.
    /// </summary>
    private IPlatformEngineWebRequest? _sharedRequest;

    public PlatformNetworking(
        IPlatformThreading? threading = null,
        IPlatformIdentification? identification = null,
        IPlatformDeviceInfo? deviceInfo = null,
        PlatformNetworkingOptions? options = null,
        IPlatformNetworkingBinding? binding = null)
    {
        (_threading, _defaultOptions, _binding) = (threading ?? new PlatformThreading(), options.GetValueOrDefault(), binding);
        var headers = new NameValueCollection();
        if (identification is not null)
        {
            headers[PlatformServices.SDKVersionHeader] = identification.PlatformVersion;
            headers[PlatformServices.BundleIdHeader] = identification.BundleId;
            headers[PlatformServices.TenantIdHeader] = identification.TenantId;
            headers[PlatformServices.PlayerIdHeader] = identification.Player.AccountId;
        }

        if (deviceInfo is not null)
        {
            headers[PlatformServices.RuntimePlatformHeader] = deviceInfo.System.Platform.ToString();
        }

        // Needs _binding to be assigned already, because the headers are passed on to it as well.
        SetPlatformHeader(headers, isEnabledOnNative: true);
    }

    public IHistogram? RequestDurationHistogram { get; set; }

    public IPlatformLogger? Logger
    {
        get;
        set
        {
            field = value;
            _binding?.Logger = value;
        }
    }

    /// <summary>
    /// Get gives "GET"; Unknown or a number outside the enum gives "", which Send takes as the sign
    /// of an invalid method.
    /// </summary>
    public static string ParseHTTPMethodEnum(HTTPMethod method) =>
        method != HTTPMethod.Unknown && Enum.IsDefined(method) ? method.ToString().ToUpperInvariant() : "";

    /// <summary>The two headers by which the services know a signed-in player.</summary>
    public static NameValueCollection HeadersOf(IPlayerAccount account) =>
        new() { [PlatformServices.PlayerIdHeader] = account.Id, [PlatformServices.PlayerTokenHeader] = account.SecurityToken };

    /// <summary>
    /// Each call adds one more subscription, so call it once per account manager. The log names the
    /// headers but leaves out their values, since one is the player's token.
    /// </summary>
    public void HookToAccountManager(IPlatformAccountManagerInternal accountManager) =>
        accountManager.OnPlayerAccountDataReceived += account =>
        {
            SetPlatformHeader(HeadersOf(account), isEnabledOnNative: true);
            Logger?.LogInfo($"[Networking] Request headers {PlatformServices.PlayerIdHeader} and " +
                $"{PlatformServices.PlayerTokenHeader} were updated.");
        };

    /// <summary>Makes every attempt through this transport.</summary>
    public void UseSharedIWebRequest(IPlatformEngineWebRequest request) => _sharedRequest = request;

    public void SetPlatformHeader(string key, string value) =>
        SetPlatformHeader(new NameValueCollection { [key] = value }, isEnabledOnNative: true);

    public void SetPlatformHeader(NameValueCollection headers, bool isEnabledOnNative)
    {
        lock (_persistentHeaders)
        {
            foreach (var name in headers.AllKeys.OfType<string>())
            {
                // The indexer joins several values of one name with commas, so one string is
                // stored per header.
                _persistentHeaders[name.ToLowerInvariant()] = (name, headers[name]);
            }
        }

        // Runs outside the lock and after the headers are stored: if the binding throws, they
        // still apply to requests made here, and the caller gets no exception.
        try
        {
            if (isEnabledOnNative)
            {
                _binding?.SetPlatformHeader(headers);
            }
        }
        catch (Exception error)
        {
            Logger?.LogWarning($"[Networking] Platform headers ({string.Join(", ", headers.AllKeys)}) " +
                $"could not be set on native layers. Error: {error.Message}");
        }
    }

    /// <summary>
    /// Returns the live dictionary, not a copy. It is also the object that the other methods lock.
    /// </summary>
    public Dictionary<string, (string Name, string? Value)> GetPlatformHeaders() => _persistentHeaders;

    public void RemovePlatformHeader(string key)
    {
        lock (_persistentHeaders)
        {
            _persistentHeaders.Remove(key);
        }
    }

    public void SendRequest<T>(
        HTTPMethod method,
        string url,
        PlatformNetworkingOptions? options = null,
        object? body = null,
        NameValueCollection? queryParams = null,
        NameValueCollection? headers = null,
        Action<IPlatformNetworkResponse<T>>? callback = null) =>
        Send(method, url, options, body, queryParams, headers, callback, where: null);

    /// <summary>
    /// Sends as <see cref="SendRequest{T}"/> does, but builds, sends and decodes on the thread pool, where the callback is
    /// also called. For the platform's own batches, which would otherwise allocate in a frame where nothing else happens.
    /// </summary>
    internal void SendOffMainThread<T>(
        HTTPMethod method, string url, object body, NameValueCollection? headers, Action<IPlatformNetworkResponse<T>> callback) =>
        Send(method, url, null, body, null, headers, callback, new DispatchOptions(ThreadType.Background));

    /// <summary>
    /// The two refusals call back inside this call, on the caller's thread, and nothing is sent for
    /// them.
    /// </summary>
    private void Send<T>(
        HTTPMethod method,
        string url,
        PlatformNetworkingOptions? options,
        object? body,
        NameValueCollection? queryParams,
        NameValueCollection? headers,
        Action<IPlatformNetworkResponse<T>>? callback,
        DispatchOptions? where)
    {
        var methodText = ParseHTTPMethodEnum(method);
        if (method == HTTPMethod.Get && body is not null)
        {
            callback?.Invoke(Refusal<T>("GET method does not allow payload"));
        }
        else if (methodText.Length == 0)
        {
            callback?.Invoke(Refusal<T>("Invalid HTTP method"));
        }
        else
        {
            // Serialised before the dispatch, so later changes to a body object have no effect,
            // and a serialiser's exception reaches the caller. A byte array is not copied: it must
            // stay unchanged until the callback, because a retry sends it again.
            var bytes = body is null ? null : body as byte[] ?? Encoding.UTF8.GetBytes(JsonConvert.SerializeObject(body));
            var info = new RequestInfo(url, methodText, queryParams, headers, bytes);
            _threading.Dispatch(() => PerformRequest(info, options ?? _defaultOptions, callback, where, currentAttempt: 1), where).Forget();
        }
    }

    private static PlatformNetworkResponse<T> Refusal<T>(string message) =>
        new() { StatusCode = (int)NetworkError.InternalError, Error = new NetworkResponseError(message) };

    /// <summary>
    /// Reverses the names but keeps the order of values within a name; a null name or one without
    /// values is dropped. With a=1, b=2 and b=3 it yields b with [2, 3], then a with [1].
    /// </summary>
    private static IEnumerable<(string Name, string[] Values)> LastToFirst(NameValueCollection? collection) =>
        from name in Enumerable.Reverse(collection?.AllKeys ?? []).OfType<string>()
        let values = collection!.GetValues(name)
        where values is { Length: > 0 }
        select (name, values);

    private static Uri CreateRequestUri(string url, NameValueCollection? query)
    {
        var pairs = LastToFirst(query)
            .Select(pair => $"{Uri.EscapeDataString(pair.Name)}={Uri.EscapeDataString(string.Join(", ", pair.Values))}");
        // Setting Query replaces any query already in the URL, even when there are no pairs, so
        // parameters must come through the collection. The values a=1, b=2 and b=3 become
        // "b=2%2C%203&a=1".
        var uri = new UriBuilder(new Uri(url, UriKind.Absolute)) { Query = string.Join('&', pairs) }.Uri;
        return uri.Scheme is "http" or "https" ? uri : throw new UriFormatException("Invalid URI: It is not a web address.");
    }

    /// <summary>
    /// Reports a failure instead of throwing, so that a body in an unexpected format, such as an
    /// HTML error page, still leads to a callback. Protobuf messages need their descriptor, which
    /// is taken from an empty instance because T has no constraint.
    /// </summary>
    private static (T? Data, Exception? Failure) Decode<T>(byte[]? body)
    {
        try
        {
            var text = Encoding.UTF8.GetString(body ?? []);
            return typeof(T).IsAssignableTo(typeof(IMessage))
                ? ((T)JsonParser.Default.Parse(text, ((IMessage)Activator.CreateInstance<T>()!).Descriptor), null)
                : (JsonConvert.DeserializeObject<T>(text), null);
        }
        catch (Exception error)
        {
            return (default, error);
        }
    }

    private void PerformRequest<T>(
        RequestInfo info,
        PlatformNetworkingOptions options,
        Action<IPlatformNetworkResponse<T>>? callback,
        DispatchOptions? where,
        int currentAttempt)
    {
        IPlatformEngineWebRequest request;
        try
        {
            request = BuildRequest(info);
        }
        catch (Exception error)
        {
            // Posted, like any answer: the platform's own first request is made while it is still being built.
            MainThread.Post(() => callback?.Invoke(Refusal<T>(error.Message)));
            // A request that cannot be built is not retried, since the same input would fail
            // again.
            return;
        }

        // Taken anew for each attempt, so the measured duration covers the last attempt without
        // earlier ones or the waits between them.
        var started = Host.Clock.Elapsed;
        request.Timeout = options.RequestTimeoutInSeconds;
        request.SendWebRequest(answer =>
        {
            // Disposes the attempt when this handler ends, whether it retries or delivers, and so
            // only after the callback has returned.
            using var finished = request;
            // Retries when no answer arrived or the server failed, as with 503, but not after a
            // timeout or a 4xx status. The method is not considered: a POST whose answer was lost
            // is sent again, so the service may see it twice.
            if (answer is { IsError: true, IsTimeout: false, StatusCode: < 400 or > 499 }
                && currentAttempt < options.ExponentialBackoffMaxAttempts)
            {
                // The wait doubles each time, and the maximum counts the first attempt. With an
                // interval of 1 second and a maximum of 3, the waits are 2000 and 4000 ms, and the
                // third failure is delivered.
                var delay = (int)(Math.Pow(2, currentAttempt) * options.ExponentialBackoffRetryIntervalInSeconds * 1000);
                // Tried again where it was first made: a batch kept off the main thread stays off it.
                _threading.DispatchAfter(delay, () => PerformRequest(info, options, callback, where, currentAttempt + 1), where).Forget();
                return;
            }

            var (data, failure) = Decode<T>(answer.Data);
            var failed = answer.IsError || answer.IsTimeout || !string.IsNullOrEmpty(answer.ErrorMessage);
            // Measured before the callback, whose own time would otherwise count. The histogram
            // gets the raw status, while the callback sees a timeout as -2.
            Measure(request, answer.StatusCode, !failed, Host.Clock.Elapsed - started);
            callback?.Invoke(new PlatformNetworkResponse<T>(
                data,
                answer.Data,
                answer.IsTimeout ? (int)NetworkError.Timeout : answer.StatusCode,
                failed ? new NetworkResponseError(answer.ErrorMessage ?? "") : null,
                failure));
        });
    }

    private IPlatformEngineWebRequest BuildRequest(RequestInfo info)
    {
        // Comes first, so that a bad address throws before a shared request is touched.
        var uri = CreateRequestUri(info.Url, info.QueryParameters);
        var request = _sharedRequest ?? new PlatformEngineWebRequest();
        request.Uri = uri;
        request.Method = info.Method;
        request.UploadHandler = info.Body is { Length: > 0 } ? info.Body : null;
        // Set before the caller's headers, so that a Content-Type among them can replace it.
        request.SetRequestHeader("Content-Type", "application/json; charset=UTF-8");
        // Yields one pair per value. PlatformEngineWebRequest keeps one value per name, so there
        // the last one wins.
        var headers = LastToFirst(info.Headers).SelectMany(pair => pair.Values, (pair, value) => (pair.Name, value));
        foreach (var (name, value) in headers)
        {
            if (PlatformServices.Headers.Contains(name))
            {
                Logger?.LogWarning($"[Networking] Platform default header '{name}' cannot be overwritten.");
            }
            else
            {
                request.SetRequestHeader(name, value);
            }
        }

        // Only the host name is compared, not the port. These headers hold the player's token, so
        // a host added to that set receives it too. They come after the caller's headers and win
        // over the same name.
        if (PlatformServices.Hosts.Contains(uri.Host))
        {
            // A batch of the platform's own is built off the main thread, which may change these meanwhile.
            lock (_persistentHeaders)
            {
                foreach (var (name, value) in _persistentHeaders.Values)
                {
                    request.SetRequestHeader(name, value);
                }
            }
        }

        return request;
    }

    private void Measure(IPlatformEngineWebRequest request, int status, bool succeeded, TimeSpan duration)
    {
        // Measuring the collector's own requests would give it something to collect for ever.
        if (request.Uri is { Host: var host } && !PlatformServices.TelemetryHost.Name.Contains(host))
        {
            // A 503 is recorded as status_code "503" with success "False"; an attempt without an
            // answer has status "0".
            RequestDurationHistogram?.Observe(duration.TotalMilliseconds, new Dictionary<string, string>
            {
                ["method"] = request.Method,
                ["service_host"] = host,
                ["status_code"] = status.ToString(CultureInfo.InvariantCulture),
                ["success"] = succeeded.ToString(),
            });
        }
    }

    /// <summary>
    /// Passed unchanged to every attempt. The collections are the caller's own and are read again
    /// on each one, so they must not change before the callback.
    /// </summary>
    private sealed record RequestInfo(
        string Url, string Method, NameValueCollection? QueryParameters, NameValueCollection? Headers, byte[]? Body);
}
