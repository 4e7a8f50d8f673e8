/*
 * Sends GET and POST requests and hands the answer to a callback. Both entry points build the
 * message in CreateRequest and then start GetResponse without waiting for it. A failed request and
 * an answer with an empty body both reach the callback as null, while an HTTP error with a body
 * arrives as a Response whose IsSuccess is false.
 */
using System.Collections.Specialized;
using System.Text;

namespace Quorvane.Platform.Basics;

/// <summary>Small web requests with optional Basic authorisation. Each returns at once and calls back once.</summary>
public static class SecureNetworking
{
    public static void Get(
        string url,
        string path,
        string? login = null,
        string? password = null,
        Action<Response?>? callback = null,
        NameValueCollection? queryParameters = null,
        NameValueCollection? headers = null) =>
        GetResponse(CreateRequest(HttpMethod.Get, url, path, login, password, null, queryParameters, headers), callback).Forget();

    public static void Post(
        string url,
        string path,
        string? login,
        string? password,
        byte[]? data,
        Action<Response?>? callback = null,
        NameValueCollection? queryParameters = null,
        NameValueCollection? headers = null) =>
        GetResponse(
            CreateRequest(HttpMethod.Post, url, path, login, password, data, queryParameters, headers), callback).Forget();

    private static HttpRequestMessage CreateRequest(
        HttpMethod method,
        string url,
        string path,
        string? login,
        string? password,
        byte[]? data,
        NameValueCollection? queryParameters,
        NameValueCollection? headers)
    {
        // The url gets a slash at its end if it has none. A path with a leading slash loses the
        // slashes at both ends, so "/v1/items/" becomes "v1/items", while "v1/items/" stays as it
        // is.
        var address = (url.EndsWith('/') ? url : url + "/") + (path.StartsWith('/') ? path.Trim('/') : path);
        if (queryParameters is not null)
        {
            // Parameters with an empty value are left out. Escaping keeps a value such as "a&b"
            // whole, as "a%26b".
            address += "?" + string.Join('&', Pairs(queryParameters)
                .Where(pair => !string.IsNullOrEmpty(pair.Value))
                .Select(pair => $"{Uri.EscapeDataString(pair.Key)}={Uri.EscapeDataString(pair.Value)}"));
        }

        var request =
            new HttpRequestMessage(method, new Uri(address, UriKind.Absolute)) { Content = new ByteArrayContent(data ?? []) };
        SetHeader(request, "Content-Type", "application/json; charset=UTF-8");
        if (!string.IsNullOrEmpty(login) && !string.IsNullOrEmpty(password))
        {
            SetHeader(request, "Authorization", "Basic " + Convert.ToBase64String(Encoding.UTF8.GetBytes($"{login}:{password}")));
        }

        // Set last, so that a caller's header replaces a default from above. Of several values
        // under one key only the last remains, because SetHeader removes the name before it adds
        // it.
        foreach (var (key, value) in Pairs(headers ?? []))
        {
            SetHeader(request, key, value);
        }

        return request;
    }

    /// <summary>
    /// Repeats the key for each of its values, so a=1 and a=2 give two pairs. Values stored under a
    /// null key are skipped.
    /// </summary>
    private static IEnumerable<(string Key, string Value)> Pairs(NameValueCollection collection) =>
        collection.AllKeys.OfType<string>().SelectMany(key => (collection.GetValues(key) ?? []).Select(value => (key, value)));

    private static void SetHeader(HttpRequestMessage request, string name, string value)
    {
        // The HTTP library keeps the headers of the body apart, and throws when Content-Type is
        // added to those of the request.
        System.Net.Http.Headers.HttpHeaders headers =
            name.StartsWith("Content-", StringComparison.OrdinalIgnoreCase) ? request.Content!.Headers : request.Headers;
        headers.Remove(name);
        headers.Add(name, value);
    }

    private static async Task GetResponse(HttpRequestMessage request, Action<Response?>? callback)
    {
        // Reading the safe clock is what starts it.
        _ = SafeDateTime.UtcNow;
        var http = Host.Http;
        var response = await Io.Run(async () =>
        {
            try
            {
                using var answer = await http.SendAsync(request);
                return await answer.Content.ReadAsByteArrayAsync() is { Length: > 0 } body
                    ? new Response((int)answer.StatusCode, body)
                    : null;
            }
            catch (Exception error) when (error is HttpRequestException or OperationCanceledException)
            {
                // HttpClient reports a timeout as a cancelled operation, so that ends here as
                // well.
                return null;
            }
            finally
            {
                // Disposing the request also disposes its body, so this has to wait until the send
                // is over.
                request.Dispose();
            }
        });
        callback?.Invoke(response);
    }

    /// <summary>An answer that had a body.</summary>
    public sealed record Response(int StatusCode, byte[]? Data)
    {
        public bool IsSuccess => StatusCode is >= 200 and <= 299 or 304;

        public string DataAsText => field ??= Encoding.UTF8.GetString(Data ?? []);
    }
}
