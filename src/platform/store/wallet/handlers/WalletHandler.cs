/*
 * Sends the wallet's requests and turns the answers into balances, rates and configuration, or
 * into errors. A handler method picks a route, adds a body and a key where funds move, and hands
 * HandlerUtils.Send a function that reads the result out of the answer. That function reports an
 * unusable answer by throwing InvalidDataException or WalletConfigException, which Send maps to an
 * Error for the failure callback. The handlers keep no balances between calls; their one piece of
 * state is the routes, fixed at construction.
 */
using System.Collections.Specialized;
using System.Globalization;
using System.Text;
using Newtonsoft.Json;
using Quorvane.Platform.Networking;
using Quorvane.Platform.Utilities;
using Quorvane.Platform.Wallets.Api;

namespace Quorvane.Platform.Wallets.Handlers;

/// <summary>The method and the full address of one call of the wallet service.</summary>
public readonly record struct ServiceRoute(HTTPMethod Method, string Path);

/// <summary>The wallet service's routes on one host and port.</summary>
public interface IServiceRouteProvider
{
    /// <summary>
    /// Carries the scheme as well as the name, since a route is the plain joining of host, port and
    /// path.
    /// </summary>
    string Host { get; }
    string Port { get; }

    ServiceRoute GetWalletRoute();

    ServiceRoute GetConversionRatesRoute();

    ServiceRoute DeductFundsRoute();

    ServiceRoute ConvertFundsRoute();

    ServiceRoute InitializeRoute();

    ServiceRoute AddFundsRoute();
}

/// <inheritdoc cref="IServiceRouteProvider"/>
public sealed class ServiceRouteProvider(string host, string port) : IServiceRouteProvider
{
    /// <summary>The scheme and host name of the setting "hosts.wallet", or of "server" without it.</summary>
    public static string DefaultHost =>
        Uri.TryCreate(PlatformServices.WalletHost.Address, UriKind.Absolute, out var uri)
            ? $"{uri.Scheme}://{uri.Host}"
            : PlatformServices.WalletHost.Address;

    /// <summary>The port of that address: 443 for the production service.</summary>
    public static string DefaultPort =>
        Uri.TryCreate(PlatformServices.WalletHost.Address, UriKind.Absolute, out var uri) && uri.Port > 0
            ? uri.Port.ToString(CultureInfo.InvariantCulture)
            : "443";

    public string Host { get; } = host;
    public string Port { get; } = port;

    public ServiceRoute GetWalletRoute() => Route(HTTPMethod.Get, "/v1/wallet");

    public ServiceRoute GetConversionRatesRoute() => Route(HTTPMethod.Get, "/v1/wallet/conversions");

    public ServiceRoute DeductFundsRoute() => Route(HTTPMethod.Post, "/v1/wallet/deduct");

    public ServiceRoute ConvertFundsRoute() => Route(HTTPMethod.Post, "/v1/wallet/convert");

    public ServiceRoute InitializeRoute() => Route(HTTPMethod.Get, "/v1/wallet/init");

    public ServiceRoute AddFundsRoute() => Route(HTTPMethod.Post, "/v1/wallet/add");

    /// <summary>
    /// Joins the parts without checking them, so the host must bring its scheme and no trailing
    /// slash, and the path must begin with one.
    /// </summary>
    private ServiceRoute Route(HTTPMethod method, string path) => new(method, $"{Host}:{Port}{path}");
}

/// <summary>The five calls of the wallet.</summary>
public interface IWalletHandler
{
    void Initialize(Action<WalletInitializationData>? onSuccess, Action<Error>? onFailure);

    void GetWalletBalance(Action<WalletBalance>? onSuccess, Action<Error>? onFailure);

    /// <summary>
    /// The amount is what the player is to obtain in the destination currency. The price in the
    /// source currency is not part of the request.
    /// </summary>
    void ConvertFunds(
        string source, string destination, long destinationAmount, string reason, Action<WalletBalance>? onSuccess, Action<Error>? onFailure);

    void GetConversionRates(Action<List<WalletConversionDefinition>>? onSuccess, Action<Error>? onFailure);

    void DeductFunds(TransactionParams transactionParams, Action<WalletBalance>? success, Action<Error>? failure);
}

/// <summary>Adds funds on the wallet service, for testing.</summary>
public interface IWalletCheatsHandler
{
    void AddFunds(TransactionParams transactionParams, Action<WalletBalance>? success, Action<Error>? failure);
}

/// <inheritdoc cref="IWalletHandler"/>
/// <remarks>A deduction and a conversion each carry a key of their own, which the networking layer's retries repeat.</remarks>
public sealed class WalletHandler(IPlatformNetworking networking) : IWalletHandler
{
    /// <summary>
    /// The address is read from the settings once, when the handler is built; a wallet host set
    /// later does not reach this instance.
    /// </summary>
    private readonly ServiceRouteProvider _routes = new(ServiceRouteProvider.DefaultHost, ServiceRouteProvider.DefaultPort);

    /// <summary>
    /// One answer brings both the balance and the configuration, the latter as JSON text inside the
    /// JSON body, which is why it is parsed a second time here.
    /// </summary>
    public void Initialize(Action<WalletInitializationData>? onSuccess, Action<Error>? onFailure) =>
        HandlerUtils.Send<InitializeResponse, WalletInitializationData>(
            networking,
            _routes.InitializeRoute(),
            null,
            response =>
            {
                WalletConfig? config;
                try
                {
                    // A missing text is read as the JSON literal null, which deserializes to a
                    // null config. Missing and malformed texts therefore both end in the one check
                    // below.
                    config = JsonConvert.DeserializeObject<WalletConfig>(response.WalletConfigJson ?? "null");
                }
                catch (JsonException)
                {
                    config = null;
                }

                // The config is checked before the balance, so an answer that lacks both is
                // reported as a config failure. The exception type matters: Send gives
                // WalletConfigException an error of its own, with the code ResponseError and a
                // fixed status of 500, whatever status the answer had.
                return config is null
                    ? throw new WalletConfigException()
                    : new WalletInitializationData(HandlerUtils.Read(response.WalletBalance, "walletBalance"), config);
            },
            onSuccess,
            onFailure);

    /// <summary>
    /// Only reads, so it sends no body and no idempotency key.
    /// </summary>
    public void GetWalletBalance(Action<WalletBalance>? onSuccess, Action<Error>? onFailure) =>
        HandlerUtils.Send<GetWalletBalanceResponse, WalletBalance>(
            networking, _routes.GetWalletRoute(), null, HandlerUtils.BalanceOf, onSuccess, onFailure);

    public void ConvertFunds(
        string source,
        string destination,
        long destinationAmount,
        string reason,
        Action<WalletBalance>? onSuccess,
        Action<Error>? onFailure) =>
        HandlerUtils.Send<ConvertFundsResponse, WalletBalance>(
            networking,
            _routes.ConvertFundsRoute(),
            new ConvertFundsRequest(source, destination, destinationAmount, reason),
            HandlerUtils.BalanceOf,
            onSuccess,
            onFailure,
            HandlerUtils.NewIdempotencyKey());

    /// <summary>
    /// An answer without the list is a failure, while an empty list is a success with no rates. The
    /// result is a new list, and reverse rates are not in it: the chart adds those.
    /// </summary>
    public void GetConversionRates(Action<List<WalletConversionDefinition>>? onSuccess, Action<Error>? onFailure) =>
        HandlerUtils.Send<GetConversionRatesResponse, List<WalletConversionDefinition>>(
            networking,
            _routes.GetConversionRatesRoute(),
            null,
            response => [.. HandlerUtils.Read(response.ConversionRates, "conversionRates")],
            onSuccess,
            onFailure);

    /// <summary>
    /// The key is made once per call, before sending. Calling this method again makes a new key and
    /// so asks for a second deduction; it is not a way to repeat the first.
    /// </summary>
    public void DeductFunds(TransactionParams transactionParams, Action<WalletBalance>? success, Action<Error>? failure) =>
        HandlerUtils.Send<DeductFundsResponse, WalletBalance>(
            networking,
            _routes.DeductFundsRoute(),
            new DeductFundsRequest(transactionParams.Currencies, transactionParams.TransactionLocation),
            HandlerUtils.BalanceOf,
            success,
            failure,
            HandlerUtils.NewIdempotencyKey());
}

/// <inheritdoc cref="IWalletCheatsHandler"/>
public sealed class WalletCheatsHandler(IPlatformNetworking networking) : IWalletCheatsHandler
{
    private readonly ServiceRouteProvider _routes = new(ServiceRouteProvider.DefaultHost, ServiceRouteProvider.DefaultPort);

    /// <summary>
    /// Changes funds just as a deduction does, and so also carries a key made anew for each call.
    /// </summary>
    public void AddFunds(TransactionParams transactionParams, Action<WalletBalance>? success, Action<Error>? failure) =>
        HandlerUtils.Send<AddFundsResponse, WalletBalance>(
            networking,
            _routes.AddFundsRoute(),
            new AddFundsRequest(transactionParams.Currencies, transactionParams.TransactionLocation),
            HandlerUtils.BalanceOf,
            success,
            failure,
            HandlerUtils.NewIdempotencyKey());
}

/// <summary>What every wallet handler does with a request and its answer.</summary>
public static class HandlerUtils
{
    public const string IdempotencyKeyHeader = "Idempotency-Key";

    /// <summary>
    /// Gives null when the answer carries no error. The name statusCode must stay as it is, because
    /// WalletProvider.Initialize looks it up to recognize a 404. The raw body is added as UTF-8
    /// text for diagnosis, or as null when there is none, and a missing deserialization exception
    /// becomes an empty text.
    /// </summary>
    public static Error? ConvertResponseErrorToWalletError<T>(IPlatformNetworkResponse<T> response) =>
        response.Error is null
            ? null
            : new Error("NetworkResponseError", response.Error.Message, new Dictionary<string, object?>
            {
                ["statusCode"] = response.StatusCode,
                ["response"] = response.RawData is null ? null : Encoding.UTF8.GetString(response.RawData),
                ["deserializationException"] = response.DeserializationException?.ToString() ?? "",
            });

    /// <summary>
    /// Returns a whole header collection, ready for Send, with a new random GUID at each call; two
    /// operations must not share one.
    /// </summary>
    public static NameValueCollection NewIdempotencyKey() => new() { [IdempotencyKeyHeader] = Guid.NewGuid().ToString() };

    /// <summary>
    /// Reads the balance for the calls that answer with nothing else. A missing balance, a null
    /// entry or an entry under a foreign key makes the whole answer fail: "gold" holding type
    /// "gems" is refused, while "gold" without a type passes and gets its type from the key in
    /// WalletEncoder.
    /// </summary>
    internal static WalletBalance BalanceOf(BalanceResponse response) =>
        Valid(Read(response.WalletBalance, "walletBalance"));

    /// <summary>
    /// Turns a missing field into an InvalidDataException, whose message Send passes on in the
    /// error; the name is used for that message alone.
    /// </summary>
    internal static T Read<T>(T? value, string name) =>
        value ?? throw new InvalidDataException($"The answer has no '{name}'.");

    /// <summary>
    /// Sends one request and reads the answer. A failed answer, or one whose body cannot give what is needed, reaches the
    /// failure callback; a success is never made up from an unreadable body.
    /// </summary>
    internal static void Send<TResponse, TResult>(
        IPlatformNetworking networking,
        ServiceRoute route,
        object? body,
        Func<TResponse, TResult> read,
        Action<TResult>? success,
        Action<Error>? failure,
        NameValueCollection? headers = null) =>
        networking.SendRequest<TResponse>(route.Method, route.Path, body: body, headers: headers, callback: response =>
            AnswerReader.Deliver(
                response,
                ConvertResponseErrorToWalletError(response),
                read,
                exception => exception switch
                {
                    WalletConfigException => new Error("ResponseError", "failed to deserialize wallet config JSON", new Dictionary<string, object?>
                    {
                        ["statusCode"] = 500,
                        ["response"] = null,
                        ["deserializationException"] = "error wallet config deserialization",
                    }),
                    InvalidDataException => new Error("NetworkResponseError", exception.Message, new Dictionary<string, object?>
                    {
                        ["statusCode"] = response.StatusCode,
                        ["response"] = response.RawData is null ? null : Encoding.UTF8.GetString(response.RawData),
                        ["deserializationException"] = response.DeserializationException?.ToString() ?? exception.ToString(),
                    }),
                    _ => null,
                },
                success,
                failure));

    // A balance names each currency under its own type, and holds no null entry.
    private static WalletBalance Valid(WalletBalance balance) =>
        (balance.Currencies ?? []).All(pair => pair.Value is not null && (pair.Value.Type is null || pair.Value.Type == pair.Key))
            ? balance
            : throw new InvalidDataException("The answer holds a balance that cannot be read.");
}

/// <summary>The wallet's configuration came as a text that reads as no configuration.</summary>
internal sealed class WalletConfigException : Exception;
