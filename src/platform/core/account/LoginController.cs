/*
 * Holds one login provider for each registered type and sends the service's requests to look up,
 * link, unlink and list identities. Requests made through a provider first pass LoggedIn, which
 * reports a missing, disabled or logged-out provider without using the network. Answers pass
 * Problem, which yields an error or lets the data through. The state these paths share is each
 * provider's IsAssociated flag: linking and unlinking set it for one provider, while
 * UpdateProviders brings the flags and logins of all providers in line with a list from the
 * service.
 */
using System.Collections.Specialized;
using Quorvane.Platform.Networking;
using Quorvane.Platform.Wire;

namespace Quorvane.Platform;

/// <inheritdoc cref="ILoginController"/>
public sealed class LoginController(
    IPlatformNetworking networking,
    IPlatformIdentification identification,
    IPlatformLogger logger,
    IReadOnlyDictionary<ProviderType, ILoginProvider> providers) : ILoginController
{
    private const string Unreadable = "Failed to deserialize the server response";

    /// <summary>
    /// A type with no registered provider answers false here and in the three queries below, so
    /// callers need not check for it first.
    /// </summary>
    public bool IsLogged(ProviderType type) => Find(type)?.IsLogged() ?? false;

    public bool IsAssociated(ProviderType type) => Find(type)?.IsAssociated ?? false;

    public bool IsWaitingLoginResponse(ProviderType type) => Find(type)?.IsWaitingLoginResponse() ?? false;

    public bool IsEnabled(ProviderType type) => Find(type)?.IsEnabled() ?? false;

    public void Login(ProviderType type, Action<PlayerInfoFromProvider>? success, Action<IPlatformAccountError>? failure)
    {
        if (Find(type) is { } provider)
        {
            // The provider reports only a text, so the failure gets the fixed code 400 from
            // ToAccountError, with that text at the end of its message.
            provider.Login(success, text => failure?.Invoke(LoginControllerError.FailedToLogin.ToAccountError(type, text)));
        }
        else
        {
            failure?.Invoke(LoginControllerError.ProviderNotFound.ToAccountError(type, type.ToString()));
        }
    }

    public bool Logout(ProviderType type)
    {
        if (Find(type) is { } provider)
        {
            return provider.Logout();
        }

        logger.LogWarning("Trying to logout from a provider that is not initialized.");
        return false;
    }

    /// <summary>
    /// A type without a provider gives an empty string and a logged error; otherwise the provider's
    /// own answer is passed on as it is.
    /// </summary>
    public string? GetUserId(ProviderType type)
    {
        if (Find(type) is { } provider)
        {
            return provider.GetUserId();
        }

        logger.LogError("Trying to get user id from a provider that is not initialized.");
        return "";
    }

    public void RecoverAccount(
        ProviderType type, Action<LinkedAccount>? success, Action<IPlatformAccountError>? failure, bool isSwitchingAccount = true)
    {
        if (LoggedIn(type, failure) is not { } provider)
        {
            return;
        }

        var query = new NameValueCollection
        {
            ["tenantId"] = identification.TenantId,
            ["providerUserId"] = provider.GetUserId(),
            ["providerUserToken"] = provider.GetUserToken(),
        };
        var url = RouteOf(provider);
        networking.SendRequest<RecoverAccountResponse>(HTTPMethod.Get, url, queryParams: query, callback: response =>
        {
            // Data alone is not enough here: the account must also have a UUID as its id and a
            // token that is not empty and has no control characters. Otherwise the answer counts
            // as unreadable.
            if (Problem(response, AccountStore.IsUsable(response.Data?.Account)) is { } problem)
            {
                failure?.Invoke(problem);
                return;
            }

            var (account, identities) = (response.Data!.Account!, ParseProviders(response.Data.Providers));
            // The player's id is read when the answer arrives, not when the request is sent. With
            // isSwitchingAccount false, the list of somebody else's account is returned but leaves
            // the flags and logins on this device alone.
            if (isSwitchingAccount || account.Id == identification.Player.AccountId)
            {
                UpdateProviders(identities);
            }

            success?.Invoke(new LinkedAccount(account, TypesOf(identities)));
        });
    }

    /// <summary>
    /// Wraps the callback overload: a failure arrives as Error and does not fault the task, and one
    /// of the two items is null. SetResult throws on a second call, so the overload must invoke
    /// just one callback, once. A provider that fails LoggedIn gives a task that is already
    /// complete.
    /// </summary>
    public Task<(LinkedAccount? Found, IPlatformAccountError? Error)> RecoverAccount(ProviderType type)
    {
        var outcome = new TaskCompletionSource<(LinkedAccount?, IPlatformAccountError?)>();
        RecoverAccount(type, found => outcome.SetResult((found, null)), error => outcome.SetResult((null, error)));
        return outcome.Task;
    }

    public void AssociateAccountToPlayer(
        IPlayerAccount account, ProviderType type, Action<List<ProviderType>>? success, Action<IPlatformAccountError>? failure)
    {
        if (LoggedIn(type, failure) is not { } provider)
        {
            return;
        }

        var body =
            new AssociateAccountRequest(identification.TenantId, provider.GetUserId(), provider.GetUserToken(), account.Id);
        networking.SendRequest<RecoverAccountResponse>(HTTPMethod.Post, RouteOf(provider), body: body, callback: response =>
        {
            if (Problem(response) is { } problem)
            {
                failure?.Invoke(problem);
                return;
            }

            // The flag is set before the callback, so success already sees the link. Only this
            // provider changes; the returned list is passed on without going through
            // UpdateProviders.
            provider.IsAssociated = true;
            success?.Invoke(TypesOf(ParseProviders(response.Data!.Providers)));
        });
    }

    /// <summary>
    /// A null result means that the link was made; a failure is the result itself, not an
    /// exception.
    /// </summary>
    public Task<IPlatformAccountError?> AssociateAccountToPlayer(IPlayerAccount account, ProviderType type)
    {
        var outcome = new TaskCompletionSource<IPlatformAccountError?>();
        AssociateAccountToPlayer(account, type, _ => outcome.SetResult(null), outcome.SetResult);
        return outcome.Task;
    }

    public void DisassociateAccountFromPlayer(
        IPlayerAccount account, ProviderType type, Action? success, Action<IPlatformAccountError>? failure)
    {
        if (LoggedIn(type, failure) is not { } provider)
        {
            return;
        }

        var body = new DisassociateAccountRequest(identification.TenantId, account.Id);
        networking.SendRequest<RecoverAccountResponse>(HTTPMethod.Put, RouteOf(provider), body: body, callback: response =>
        {
            // The data is not read afterwards, yet Problem still requires it, so an answer without
            // a body counts as a failure.
            if (Problem(response) is { } problem)
            {
                // Keeps the status code but prefers the service's own message to the description
                // that Problem built.
                failure?.Invoke(problem with { Message = response.Error?.Message ?? problem.Message });
                return;
            }

            // Clears the flag only; the player stays logged in with the provider.
            provider.IsAssociated = false;
            success?.Invoke();
        });
    }

    public void GetAccountProviders(
        IPlayerAccount account, Action<List<ProviderType>>? success, Action<IPlatformAccountError>? failure) =>
        FetchAssociatedProviders(account, failure, identities =>
        {
            // Runs before the callback, so a caller that asks IsAssociated inside success gets the
            // new state.
            UpdateProviders(identities);
            success?.Invoke(TypesOf(identities));
        });

    public void RequestAssociatedProviders(
        IPlayerAccount account, Action<List<ProviderType>>? success, Action<IPlatformAccountError>? failure) =>
        FetchAssociatedProviders(account, failure, identities => success?.Invoke(TypesOf(identities)));

    /// <summary>
    /// Does nothing when no Facebook provider is registered or the registered one is of another
    /// class.
    /// </summary>
    public void SetupTrackingTransparency(ITrackingTransparency trackingTransparency) =>
        (Find(ProviderType.Facebook) as FacebookProvider)?.SetupTrackingTransparency(trackingTransparency);

    private static string RouteOf(ILoginProvider provider) =>
        PlatformServices.AuthenticationHost.Url("providers", provider.GetProviderName() ?? "", "accounts");

    private static List<ProviderType> TypesOf(List<ProviderUserInfo> identities) =>
        identities.ConvertAll(identity => identity.ProviderType);

    /// <summary>
    /// The order of the cases matters: an error wins even if data came with it, then complete data
    /// gives null, meaning no problem. Whatever is left is unreadable and keeps the response's
    /// status, so a 200 without data becomes an error with code 200.
    /// </summary>
    private static PlatformAccountError? Problem<T>(
        IPlatformNetworkResponse<T> response, bool isComplete = true, string unreadable = Unreadable) => response switch
        {
            { Error: not null } => new(response.StatusCode, response.DescribeError()),
            { Data: not null } when isComplete => null,
            _ => new(response.StatusCode, unreadable),
        };

    private ILoginProvider? Find(ProviderType type) => providers.GetValueOrDefault(type);

    /// <summary>The provider if it can speak for the player; otherwise the failure is reported.</summary>
    private ILoginProvider? LoggedIn(ProviderType type, Action<IPlatformAccountError>? failure)
    {
        var provider = Find(type);
        if (provider is not null && provider.IsEnabled() && provider.IsLogged())
        {
            return provider;
        }

        // At least one check has failed by now, so an enabled provider must be logged out. A
        // disabled one is reported as NotAvailable whether or not it is logged in.
        var kind = provider is null ? LoginControllerError.ProviderNotFound
            : provider.IsEnabled() ? LoginControllerError.NotLoggedIn
            : LoginControllerError.NotAvailable;
        failure?.Invoke(kind.ToAccountError(type, type.ToString()));
        return null;
    }

    /// <summary>
    /// Addresses the account by its id and not through a provider, so it works when the player is
    /// logged in with none.
    /// </summary>
    private void FetchAssociatedProviders(
        IPlayerAccount account, Action<IPlatformAccountError>? failure, Action<List<ProviderUserInfo>> success) =>
        networking.SendRequest<GetPlayerProvidersResponse>(
            HTTPMethod.Get,
            PlatformServices.AuthenticationHost.Url("accounts", account.Id, "providers"),
            queryParams: new NameValueCollection { ["tenantId"] = identification.TenantId },
            callback: response =>
            {
                // Used only when the response has neither an error nor data; the text after
                // "Error=" is empty if no exception was recorded.
                var unreadable = $"{Unreadable}. Error={response.DeserializationException?.Message}";
                if (Problem(response, unreadable: unreadable) is { } problem)
                {
                    failure?.Invoke(problem);
                }
                else
                {
                    success(ParseProviders(response.Data!.Providers));
                }
            });

    /// <summary>
    /// A null list is treated as empty. Entries of unknown providers are logged and dropped, so one
    /// of them does not fail the whole answer; duplicates are kept.
    /// </summary>
    private List<ProviderUserInfo> ParseProviders(List<Provider?>? listed)
    {
        var identities = new List<ProviderUserInfo>();
        foreach (var entry in listed ?? [])
        {
            if (ProviderUserInfo.FromProvider(entry) is { } identity)
            {
                identities.Add(identity);
            }
            else
            {
                logger.LogError($"{nameof(LoginController)}: Provider \"{entry?.ProviderName}\" could not be parsed.");
            }
        }

        return identities;
    }

    private void UpdateProviders(List<ProviderUserInfo> identities)
    {
        // Sorting by type gives the logouts a fixed order, which a dictionary does not promise.
        foreach (var (type, provider) in providers.OrderBy(entry => entry.Key))
        {
            var listed = identities.FindLast(identity => identity.ProviderType == type);
            // An unlisted provider is logged out only if it was linked until now, so a login that
            // was never linked survives. A listed one is logged out when its user differs: logged
            // in as "a" while the service lists "b" ends the login, yet the flag below becomes
            // true because the account is linked.
            if (listed is null ? provider.IsAssociated : provider.GetUserId() != listed.UserId)
            {
                provider.Logout();
            }

            // Must come after the check above, which needs the old value to tell a removed link
            // from one that never existed.
            provider.IsAssociated = listed is not null;
        }
    }
}
