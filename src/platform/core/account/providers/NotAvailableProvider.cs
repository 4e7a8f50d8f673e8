namespace Quorvane.Platform;

/// <summary>A provider of another kind of device. Using it is a mistake, so every use is logged.</summary>
public class NotAvailableProvider(IPlatformLogger logger) : ILoginProvider
{
    public bool IsAssociated { get; set; }

    public bool IsEnabled() => false;

    public void Login(Action<PlayerInfoFromProvider>? success, Action<string>? failure)
    {
        var reason = Refuse("Login not available for the current platform");
        failure?.Invoke(reason);
    }

    public bool Logout() => Refuse(false);

    public bool IsLogged() => Refuse(false);

    public bool IsWaitingLoginResponse() => Refuse(false);

    public string? GetUserId() => Refuse<string?>(null);

    public string? GetUserToken() => Refuse<string?>(null);

    public virtual string? GetProviderName() => Refuse<string?>(null);

    private T Refuse<T>(T answer)
    {
        logger.LogError($"{GetType().Name}: Not available for the current platform");
        return answer;
    }
}

/// <summary>Accounts may be linked to it, but not from this device.</summary>
public sealed class GameCenterProvider(IPlatformLogger logger) : NotAvailableProvider(logger)
{
    public override string GetProviderName() => ProviderType.GameCenter.ToCanonicalString();
}
