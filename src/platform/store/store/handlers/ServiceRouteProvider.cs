/*
 * Builds the method and full address of each store service call from one host and port. HostOf and
 * PortOf split a configured address into the two parts the constructor takes, and Route joins them
 * again with a fixed path. An instance keeps its host and port for life, so a new address needs a
 * new provider.
 */
using System.Globalization;
using Quorvane.Platform.Networking;

namespace Quorvane.Platform.Storefront.Handlers;

/// <summary>The method and the full address of one call of the store service.</summary>
public readonly record struct ServiceRoute(HTTPMethod Method, string Path);

/// <summary>The store service's routes on one host and port.</summary>
public interface IServiceRouteProvider
{
    string Host { get; }
    string Port { get; }

    ServiceRoute CreateIntentToBuyRoute();

    ServiceRoute CreateIntentToBuyOfferRoute();

    ServiceRoute GetStoreContentRoute();

    ServiceRoute BuyProductRoute();

    ServiceRoute BuyOfferProductRoute();

    ServiceRoute ClaimProductOrderRoute();

    ServiceRoute GetPendingOrdersRoute();

    ServiceRoute SubscribeRoute();

    ServiceRoute RenewRoute();

    ServiceRoute CancelRoute();

    ServiceRoute RestoreRoute();
}

/// <inheritdoc cref="IServiceRouteProvider"/>
public sealed class ServiceRouteProvider(string host, string port) : IServiceRouteProvider
{
    /// <summary>The scheme and host name of the setting "hosts.store", or of "server" without it.</summary>
    public static string DefaultHost => HostOf(PlatformServices.StoreHost);

    /// <summary>The port of that address: 443 for the production service.</summary>
    public static string DefaultPort => PortOf(PlatformServices.StoreHost);

    public string Host { get; } = host;
    public string Port { get; } = port;

    /// <summary>
    /// Keeps the scheme and host name and drops port, path and query, because Route appends its own
    /// port and path. Text that does not parse as an absolute address is used whole.
    /// </summary>
    public static string HostOf(ServiceHost service) =>
        Uri.TryCreate(service.Address, UriKind.Absolute, out var uri) ? $"{uri.Scheme}://{uri.Host}" : service.Address;

    /// <summary>
    /// An address without an explicit port gives its scheme's default, so plain http yields 80, not
    /// 443. The fallback "443" covers text that does not parse and schemes without a default port,
    /// for which Uri.Port is -1. The invariant culture keeps the digits independent of the device's
    /// language.
    /// </summary>
    public static string PortOf(ServiceHost service) =>
        Uri.TryCreate(service.Address, UriKind.Absolute, out var uri) && uri.Port > 0
            ? uri.Port.ToString(CultureInfo.InvariantCulture)
            : "443";

    public ServiceRoute CreateIntentToBuyRoute() => Route(HTTPMethod.Post, "/v1/purchase-intentions");

    public ServiceRoute CreateIntentToBuyOfferRoute() => Route(HTTPMethod.Post, "/v1/offers/purchase-intentions");

    public ServiceRoute GetStoreContentRoute() => Route(HTTPMethod.Get, "/v1/store-content");

    public ServiceRoute BuyProductRoute() => Route(HTTPMethod.Post, "/v1/products/buy");

    public ServiceRoute BuyOfferProductRoute() => Route(HTTPMethod.Post, "/v1/offers/products/buy");

    public ServiceRoute ClaimProductOrderRoute() => Route(HTTPMethod.Put, "/v1/orders/iap/claim");

    public ServiceRoute GetPendingOrdersRoute() => Route(HTTPMethod.Get, "/v1/orders/pending");

    public ServiceRoute SubscribeRoute() => Route(HTTPMethod.Post, "/v1/subscriptions");

    public ServiceRoute RenewRoute() => Route(HTTPMethod.Post, "/v1/subscriptions/renew");

    public ServiceRoute CancelRoute() => Route(HTTPMethod.Put, "/v1/subscriptions/end");

    public ServiceRoute RestoreRoute() => Route(HTTPMethod.Put, "/v1/subscriptions/restore");

    /// <summary>
    /// The path must start with a slash, since nothing else separates it from the port: "443" and
    /// "/v1/orders/pending" join to ":443/v1/orders/pending". Host already includes the scheme.
    /// </summary>
    private ServiceRoute Route(HTTPMethod method, string path) => new(method, $"{Host}:{Port}{path}");
}
