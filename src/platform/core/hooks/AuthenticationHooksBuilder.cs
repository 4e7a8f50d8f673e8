namespace Quorvane.Platform.Metagame;

/// <summary>Takes hooks around the creation and the authentication of an account. Each step has an older name too.</summary>
public interface IAuthenticationHooksRegister
{
    void AddRequestCreateHook(NoArgsHook hook);

    void AddRequestAuthenticateHook(SingleArgHook<IReadOnlyPlayer> hook);

    void AddResponseCreateHook(Hook hook);

    void AddResponseAuthenticateHook(Hook hook);

    void AddCreateArgHook(NoArgsHook hook) => AddRequestCreateHook(hook);

    void AddAuthenticateArgHook(SingleArgHook<IReadOnlyPlayer> hook) => AddRequestAuthenticateHook(hook);

    void AddCreateHook(Hook hook) => AddResponseCreateHook(hook);

    void AddAuthenticateHook(Hook hook) => AddResponseAuthenticateHook(hook);
}

/// <summary>Turns the registered hooks into pools.</summary>
public interface IAuthenticationHooksBuilder : IAuthenticationHooksRegister
{
    AuthenticationHookPools Build();
}

/// <summary>One pool for each side of each step.</summary>
public sealed record AuthenticationHookPools(
    NoArgsHookPool RequestCreate,
    SingleArgHookPool<IReadOnlyPlayer> RequestAuthenticate,
    HookPool<IReadOnlyPlayer, long> ResponseCreate,
    HookPool<IReadOnlyPlayer, long> ResponseAuthenticate);

/// <summary>Keeps hooks in the order of their registration. The pools share its lists.</summary>
public sealed class AuthenticationHooksBuilder(IHookSerializer hookSerializer) : IAuthenticationHooksBuilder
{
    private readonly List<NoArgsHook> _requestCreateHooks = [];
    private readonly List<SingleArgHook<IReadOnlyPlayer>> _requestAuthenticateHooks = [];
    private readonly List<Hook> _responseCreateHooks = [];
    private readonly List<Hook> _responseAuthenticateHooks = [];

    public void AddRequestCreateHook(NoArgsHook hook) => _requestCreateHooks.Add(hook);

    public void AddRequestAuthenticateHook(SingleArgHook<IReadOnlyPlayer> hook) => _requestAuthenticateHooks.Add(hook);

    public void AddResponseCreateHook(Hook hook) => _responseCreateHooks.Add(hook);

    public void AddResponseAuthenticateHook(Hook hook) => _responseAuthenticateHooks.Add(hook);

    // The older names, also on the class, so that a builder held as itself takes them too.
    public void AddCreateArgHook(NoArgsHook hook) => AddRequestCreateHook(hook);

    public void AddAuthenticateArgHook(SingleArgHook<IReadOnlyPlayer> hook) => AddRequestAuthenticateHook(hook);

    public void AddCreateHook(Hook hook) => AddResponseCreateHook(hook);

    public void AddAuthenticateHook(Hook hook) => AddResponseAuthenticateHook(hook);

    public AuthenticationHookPools Build() => new(
        new(hookSerializer, _requestCreateHooks),
        new(hookSerializer, _requestAuthenticateHooks),
        new(hookSerializer, _responseCreateHooks),
        new(hookSerializer, _responseAuthenticateHooks));
}

/// <summary>Tells the game server's refusals of an account apart.</summary>
public static class Errors
{
    public static bool IsAccountBanned(this IMetagameError error) => error.Code == "403";

    public static bool IsLoginConflict(this IMetagameError error) => error.Code == "409";
}
