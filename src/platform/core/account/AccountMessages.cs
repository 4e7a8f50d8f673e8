/*
 * Defines the bodies sent to the account service and the answers read from it, and maps listed
 * provider names to ProviderType. Answer fields are nullable because the JSON may lack them, so
 * readers check them first.
 */
namespace Quorvane.Platform.Wire;

internal sealed record CreateRequest(string TenantId, string Id, IPlayerAccountData AccountData) : CamelCaseMessage;

internal sealed record CreateResponse(PlayerAccount? Account) : CamelCaseMessage;

internal sealed record AuthenticateRequest(
    string TenantId, string AccountId, string? SecurityToken, IPlayerAccountData AccountData)
    : CamelCaseMessage;

/// <summary>
/// Has no CamelCaseMessage base, so the attribute names the JSON field itself.
/// </summary>
internal sealed record AuthenticateResponse([property: Newtonsoft.Json.JsonProperty("accountId")] string? Id);

internal sealed record AssociateAccountRequest(
    string TenantId, string? ProviderUserId, string? ProviderUserToken, string AccountId)
    : CamelCaseMessage;

internal sealed record DisassociateAccountRequest(string TenantId, string AccountId) : CamelCaseMessage;

/// <summary>
/// Serves as the answer type for looking up, linking and unlinking; only the lookup reads Account.
/// </summary>
internal sealed record RecoverAccountResponse(PlayerAccount? Account, List<Provider?>? Providers) : CamelCaseMessage;

internal sealed record GetPlayerProvidersResponse(List<Provider?>? Providers) : CamelCaseMessage;

/// <summary>One linked identity as the service lists it.</summary>
internal sealed record Provider(string? ProviderName, string? ProviderUserId) : CamelCaseMessage;

/// <summary>A linked identity of a provider that this build knows.</summary>
internal sealed record ProviderUserInfo(ProviderType ProviderType, string? UserId)
{
    /// <summary>
    /// Gives null when From finds no type. Reading the user id through provider! relies on From
    /// finding none for a null name.
    /// </summary>
    public static ProviderUserInfo? FromProvider(Provider? provider) =>
        ProviderTypes.From(provider?.ProviderName) is { } type ? new(type, provider!.ProviderUserId) : null;
}
