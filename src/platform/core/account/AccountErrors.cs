namespace Quorvane.Platform;

/// <summary>A failed account operation. The code is an HTTP status or a <see cref="Networking.NetworkError"/>.</summary>
public interface IPlatformAccountError
{
    int Code { get; }
    string Message { get; }
}

/// <summary>Why an account could not be created.</summary>
public interface IPlatformAccountCreationError : IPlatformAccountError;

/// <summary>Why the stored account could not be authenticated.</summary>
public interface IPlatformAccountAuthenticationError : IPlatformAccountError;

/// <inheritdoc cref="IPlatformAccountError"/>
public record PlatformAccountError(int Code, string Message) : IPlatformAccountError;

internal sealed record PlatformAccountCreationErrorCallbackParams(int Code, string Message) : IPlatformAccountCreationError;

internal sealed record PlatformAccountAuthenticationErrorCallbackParams(int Code, string Message)
    : IPlatformAccountAuthenticationError;

/// <summary>The ways in which linking an account to a provider fails.</summary>
public enum AccountAssociationErrorType
{
    LoginWithProviderFailed,
    InternalError,
    ProviderAlreadyAssociatedWithAnotherAccount,
}

/// <summary>The ways in which recovering an account through a provider fails.</summary>
public enum AccountRecoveryErrorType
{
    NoAccountFound,
    LoginWithProviderFailed,
    InternalError,
}

/// <summary>The ways in which unlinking a provider fails.</summary>
public enum AccountDisassociationErrorType
{
    InternalError,
}

/// <summary>The codes under which failed links and recoveries are counted.</summary>
public static class AccountErrorTypes
{
    public static int ToStatusCode(this AccountAssociationErrorType type) => type switch
    {
        AccountAssociationErrorType.InternalError => 1101,
        AccountAssociationErrorType.LoginWithProviderFailed => 1102,
        AccountAssociationErrorType.ProviderAlreadyAssociatedWithAnotherAccount => 1103,
        _ => -1,
    };

    public static int ToStatusCode(this AccountRecoveryErrorType type) => Enum.IsDefined(type) ? 1003 - (int)type : -1;
}

/// <summary>Why an account could not be linked to a provider.</summary>
public interface IAccountAssociationError
{
    AccountAssociationErrorType ErrorType { get; }
    string Message { get; }

    /// <summary>Set only when the identity belongs to another account.</summary>
    string? AlreadyAssociatedAccountId { get; set; }
}

/// <summary>Why no account could be recovered through a provider.</summary>
public interface IAccountRecoveryError
{
    AccountRecoveryErrorType ErrorType { get; }
    string Message { get; }
}

/// <summary>Why a provider could not be unlinked.</summary>
public interface IAccountDisassociationError
{
    AccountDisassociationErrorType ErrorType { get; }
    string Message { get; }
}

/// <summary>Why the linked providers could not be listed.</summary>
public interface IProviderAssociationLoadError
{
    string Message { get; }
}

/// <inheritdoc cref="IAccountAssociationError"/>
public sealed record AccountAssociationError(AccountAssociationErrorType ErrorType, string Message) : IAccountAssociationError
{
    public string? AlreadyAssociatedAccountId { get; set; }
}

/// <inheritdoc cref="IAccountRecoveryError"/>
public sealed record AccountRecoveryError(AccountRecoveryErrorType ErrorType, string Message) : IAccountRecoveryError;

/// <inheritdoc cref="IAccountDisassociationError"/>
public sealed record AccountDisassociationError(AccountDisassociationErrorType ErrorType, string Message)
    : IAccountDisassociationError
{
    public AccountDisassociationError(IPlatformAccountError error)
        : this(AccountDisassociationErrorType.InternalError, error.Message)
    {
    }
}

/// <inheritdoc cref="IProviderAssociationLoadError"/>
public sealed record ProviderAssociationLoadError(string Message) : IProviderAssociationLoadError;
