namespace Quorvane.Platform;

/// <summary>How far the account's sign-in has come. Authenticated is never left.</summary>
public enum AuthenticationStatus
{
    Unauthenticated,
    Authenticating,
    Authenticated,
}

/// <summary>The player's account and its links to outside identities.</summary>
public interface IPlatformAccountManager
{
    /// <summary>Signs in, creating the account on the first start. Joins a sign-in that is already under way.</summary>
    void CreateOrAuthenticate(Action<IPlatformAuthenticationResult>? action = null);

    void AssociateAccountWithProvider(ProviderType providerType, Action? success, Action<IAccountAssociationError>? failure);

    void DisassociateAccountFromProvider(
        ProviderType providerType, Action? success, Action<IAccountDisassociationError>? failure);

    /// <summary>Makes the provider's account the stored one. The game must restart afterwards to sign in with it.</summary>
    void RecoverAccountFromProvider(
        ProviderType providerType, Action<IPlatformPlayer>? success, Action<IAccountRecoveryError>? failure);

    void LoadAssociatedProviders(Action<IReadOnlyList<ProviderType>>? success, Action<IProviderAssociationLoadError>? failure);

    bool Logout(ProviderType providerType);

    bool IsLogged(ProviderType providerType);

    bool IsAssociated(ProviderType providerType);

    bool IsProviderEnabled(ProviderType providerType);
}

/// <summary>The account manager as the platform's own services see it.</summary>
public interface IPlatformAccountManagerInternal : IPlatformAccountManager
{
    event Action? OnAuthenticated;
    event Action<IPlatformAccountError>? OnFailedToAuthenticate;
    event Action<IPlayerAccount>? OnPlayerAccountDataReceived;

    AuthenticationStatus AuthenticationStatus { get; }

    /// <summary>Null until a sign-in has succeeded.</summary>
    IPlayerAccount? Account { get; }

    void Create(Action<ICreateResponse>? success, Action<IPlatformAccountCreationError>? fail);

    void Authenticate(Action<IAuthenticateResponse>? success, Action<IPlatformAccountAuthenticationError>? fail);

    void SetupTrackingTransparency(ITrackingTransparency trackingTransparency);

    void EnableAnalytics(IAccountManagerAnalytics analytics);
}

/// <summary>Hears when a link or a recovery changes or confirms the account.</summary>
public interface IAccountManagerAnalytics
{
    void OnAccountChange(
        string oldId, string newId, ProviderType provider, bool isNewAccountCreation, bool isEphemeralAccountIdDiscard);
}

/// <summary>The end of a sign-in: exactly one of the two is set.</summary>
public interface IPlatformAuthenticationResult
{
    IPlatformPlayer? Player { get; }
    IPlatformAccountError? Error { get; }
}

/// <inheritdoc cref="IPlatformAuthenticationResult"/>
public sealed record PlatformAuthenticationResult(IPlatformPlayer? Player = null, IPlatformAccountError? Error = null)
    : IPlatformAuthenticationResult;

/// <summary>Carries the account that a sign-in ended with.</summary>
public interface IPlatformAccountResponse
{
    IPlayerAccount Account { get; }
}

/// <summary>The account that was just created.</summary>
public interface ICreateResponse : IPlatformAccountResponse;

/// <summary>The account that was just authenticated.</summary>
public interface IAuthenticateResponse : IPlatformAccountResponse;

internal sealed record CreateResponseCallbackParams(IPlayerAccount Account) : ICreateResponse;

internal sealed record AuthenticateResponseCallbackParams(IPlayerAccount Account) : IAuthenticateResponse;
