namespace Quorvane.Platform;

/// <summary>Proves who the player is at an outside identity service.</summary>
public interface ILoginProvider
{
    /// <summary>Whether the identity is linked to the current account. Only the login controller sets it.</summary>
    bool IsAssociated { get; set; }

    void Login(Action<PlayerInfoFromProvider>? success, Action<string>? failure);

    bool Logout();

    bool IsLogged();

    bool IsWaitingLoginResponse();

    bool IsEnabled();

    string? GetUserId();

    string? GetUserToken();

    /// <summary>The name in the account service's routes.</summary>
    string? GetProviderName();
}

/// <summary>The identity that a login yields.</summary>
public class PlayerInfoFromProvider(string? id, string? token)
{
    public string? Id { get; } = id;
    public string? Token { get; } = token;
}

/// <summary>A provider that is available, and answers from the identity of its last login.</summary>
public abstract class LoginProvider(ProviderType type) : ILoginProvider
{
    public bool IsAssociated { get; set; }

    protected PlayerInfoFromProvider? Identity { get; set; }
    protected bool IsWaiting { get; set; }

    public abstract void Login(Action<PlayerInfoFromProvider>? success, Action<string>? failure);

    public bool Logout()
    {
        SignOut();
        return true;
    }

    public virtual bool IsLogged() => Identity is not null;

    public bool IsWaitingLoginResponse() => IsWaiting;

    public bool IsEnabled() => true;

    public virtual string? GetUserId() => Identity?.Id;

    public string? GetUserToken() => Identity?.Token;

    public string GetProviderName() => type.ToCanonicalString();

    protected virtual void SignOut() => Identity = null;

    protected void Succeed(PlayerInfoFromProvider identity, Action<PlayerInfoFromProvider>? success)
    {
        (Identity, IsWaiting) = (identity, false);
        success?.Invoke(identity);
    }

    protected void Fail(string reason, Action<string>? failure)
    {
        IsWaiting = false;
        failure?.Invoke(reason);
    }
}
