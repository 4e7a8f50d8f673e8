using System.Collections.Specialized;
using System.Text.RegularExpressions;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Quorvane.Platform.Networking;
using Quorvane.Platform.Storefront.Handlers;
using Quorvane.Platform.Utilities;

namespace Quorvane.Platform.Storefront.Webhooks;

/// <summary>Tells the store service of a new in-app purchase.</summary>
public interface IWebhookNotifier
{
    void SendNewPurchase(
        string transactionId,
        string sku,
        string productId,
        IReadOnlyDictionary<string, string>? customGameData,
        Action? success,
        Action<Error>? failure);
}

/// <inheritdoc cref="IWebhookNotifier"/>
/// <remarks>The credential is the setting "store.webhookCredential"; no value is built in.</remarks>
public sealed class WebhookNotifier(
    IServiceRouteProvider routeProvider, IPlatformNetworking networking, IPlatformIdentification identification)
    : IWebhookNotifier
{
    public const string CredentialSetting = "store.webhookCredential";
    public const string PortSetting = "store.webhookPort";

    private const string Template = """
        {"purchaseRequest":{"customGamePayload":{CUSTOM_GAME_DATA"__quorvane_platform_productid":"PRODUCT_ID",
        "__quorvane_platform_accountid":"ACCOUNT_ID","__quorvane_platform_tenantid":"TENANT_ID"},
        "purchase":{"id":"TRANSACTION_ID","bundleId":"BUNDLE_ID","latestSku":"SKU","originalSku":"SKU",
        "latestPlayerId":"ACCOUNT_ID","originalPlayerId":"ACCOUNT_ID","purchaseType":"PURCHASE_TYPE_PRODUCT",
        "environment":"ENVIRONMENT_SANDBOX","store":"STORE_APPLE","isTrialPeriod":false,
        "purchaseTime":"2023-04-28T13:22:39.000Z","cancellationTime":"1970-01-01T00:00:00.000Z",
        "expirationTime":"1970-01-01T00:00:00.000Z"},"eventType":"EVENT_TYPE_NEW_PURCHASE"}}
        """;

    private static readonly Regex Placeholders =
        new("CUSTOM_GAME_DATA|\"(TRANSACTION_ID|SKU|PRODUCT_ID|BUNDLE_ID|ACCOUNT_ID|TENANT_ID)\"", RegexOptions.CultureInvariant);

    public static bool IsConfigured => !string.IsNullOrEmpty(Settings.Get(CredentialSetting));

    /// <summary>Replaces every quoted placeholder by the value, written as a JSON text.</summary>
    public static string ReplacePayloadValue(string payload, string placeholder, string? value) =>
        payload.Replace($"\"{placeholder}\"", JsonConvert.ToString(value ?? ""));

    public void SendNewPurchase(
        string transactionId,
        string sku,
        string productId,
        IReadOnlyDictionary<string, string>? customGameData,
        Action? success,
        Action<Error>? failure)
    {
        var custom = string.Concat((customGameData ?? new Dictionary<string, string>())
            .Select(pair => $"{JsonConvert.ToString(pair.Key)}:{JsonConvert.ToString(pair.Value)},"));
        var values = new Dictionary<string, string?>
        {
            ["TRANSACTION_ID"] = transactionId,
            ["SKU"] = sku,
            ["PRODUCT_ID"] = productId,
            ["BUNDLE_ID"] = identification.BundleId,
            ["ACCOUNT_ID"] = identification.Player.AccountId,
            ["TENANT_ID"] = identification.TenantId,
        };

        // One pass over the template: a value that happens to read like a placeholder, say a custom entry "SKU", goes
        // out as it came and is not replaced in turn.
        var payload = Placeholders.Replace(
            Template.Replace("\n", ""),
            match => match.Value == "CUSTOM_GAME_DATA"
                ? custom
                : ReplacePayloadValue(match.Value, match.Groups[1].Value, values[match.Groups[1].Value]));
        var body = JToken.Parse(payload);
        // The tenant and the player go with the platform's own headers, which the store's host always receives.
        var headers = new NameValueCollection { ["Authorization"] = $"Basic {Settings.Get(CredentialSetting)}" };
        var port = Settings.Get(PortSetting) is { Length: > 0 } setting ? setting : "8002";
        networking.SendRequest<JToken>(
            HTTPMethod.Post,
            $"{routeProvider.Host}:{port}/v1/webhooks/purchases",
            body: body,
            headers: headers,
            callback: response =>
            {
                if (response.StatusCode == 200)
                {
                    success?.Invoke();
                }
                else
                {
                    failure?.Invoke(new Error(
                        "WebhookNotifierError",
                        response.Error is { Message.Length: > 0 } error
                            ? error.Message
                            : $"Webhook response was {response.StatusCode} instead of 200 OK."));
                }
            });
    }
}
