namespace Quorvane.Platform;

/// <summary>The account that an identity is linked to, with all of its providers.</summary>
public sealed record LinkedAccount(PlayerAccount Account, IReadOnlyList<ProviderType> Providers);

/// <summary>Keeps the login providers and speaks the account service's provider routes.</summary>
public interface ILoginController
{
    void Login(ProviderType type, Action<PlayerInfoFromProvider>? success, Action<IPlatformAccountError>? failure);

    bool Logout(ProviderType type);

    bool IsLogged(ProviderType type);

    bool IsAssociated(ProviderType type);

    bool IsWaitingLoginResponse(ProviderType type);

    bool IsEnabled(ProviderType type);

    string? GetUserId(ProviderType type);

    /// <summary>
    /// Looks up the identity's account, and fails with 404 when it has none. The providers follow that account's links only
    /// when it is the player's own or about to become it.
    /// </summary>
    void RecoverAccount(
        ProviderType type,
        Action<LinkedAccount>? success,
        Action<IPlatformAccountError>? failure,
        bool isSwitchingAccount = true);

    Task<(LinkedAccount? Found, IPlatformAccountError? Error)> RecoverAccount(ProviderType type);

    void AssociateAccountToPlayer(
        IPlayerAccount account, ProviderType type, Action<List<ProviderType>>? success, Action<IPlatformAccountError>? failure);

    Task<IPlatformAccountError?> AssociateAccountToPlayer(IPlayerAccount account, ProviderType type);

    void DisassociateAccountFromPlayer(
        IPlayerAccount account, ProviderType type, Action? success, Action<IPlatformAccountError>? failure);

    /// <summary>Lists the account's providers, and brings their linked flags and logins in line with the list.</summary>
    void GetAccountProviders(IPlayerAccount account, Action<List<ProviderType>>? success, Action<IPlatformAccountError>? failure);

    /// <summary>Lists the account's providers and changes nothing.</summary>
    void RequestAssociatedProviders(
        IPlayerAccount account, Action<List<ProviderType>>? success, Action<IPlatformAccountError>? failure);

    void SetupTrackingTransparency(ITrackingTransparency trackingTransparency);
}

/// <summary>The failures that the login controller finds without asking the service.</summary>
public enum LoginControllerError
{
    NotAvailable,
    NotLoggedIn,
    FailedToLogin,
    ProviderNotFound,
}

/// <summary>Words the login controller's own failures.</summary>
public static class LoginControllerErrorExtensions
{
    public static PlatformAccountError ToAccountError(this LoginControllerError kind, ProviderType type, string message = "") =>
        new(400, kind switch
        {
            LoginControllerError.NotAvailable => $"{type} not available for current platform.",
            LoginControllerError.NotLoggedIn => $"{type}: User not logged in.",
            LoginControllerError.FailedToLogin => $"{type}: Failed to log in. {message}",
            LoginControllerError.ProviderNotFound => $"Unable to retrieve provider. {message}",
            _ => "Unknown error during request.",
        });
}
