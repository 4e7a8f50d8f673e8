/*
 * Signs the player in to the account service and passes links and recoveries on to ProviderLinks.
 * CreateOrAuthenticate picks Create or Authenticate by what the store holds; both send through
 * Post and end in Succeed or Report. Their callbacks lead to SignedIn or NotSignedIn, which answer
 * the callers gathered in _waiting. When authentication is refused with 401, a create under the
 * same id follows within the same sign-in. _isSigningIn stays true over that whole chain, so later
 * callers join it and send no request of their own.
 */
using System.Collections.Specialized;
using Quorvane.Platform.Networking;
using Quorvane.Platform.Wire;

namespace Quorvane.Platform;

/// <summary>Creates the player's account on the first start and authenticates it on every later one.</summary>
public sealed class PlatformAccountManager : IPlatformAccountManagerInternal
{
    /// <summary>
    /// Reported when the service answered but its account could not be read or saved. Telemetry
    /// tags it like a 500 sent by the server.
    /// </summary>
    private const int NotPersisted = 500;
    private const int Unauthenticated = 401;
    private const int Conflict = 409;

    // These replace the game's short time-out on purpose: a create that is given up on may still have happened.
    private static readonly PlatformNetworkingOptions RequestOptions = new() { ExponentialBackoffMaxAttempts = 2 };

    private readonly IPlatformNetworking _networking;
    private readonly IPlatformIdentificationInternal _identification;
    private readonly IPlatformDeviceInfo _deviceInfo;
    private readonly IPlatformLogger _logger;
    private readonly AccountStore _store;
    private readonly ILoginController _login;
    private readonly AccountCounters _counters;
    private readonly ProviderLinks _links;
    /// <summary>
    /// The callbacks of all callers that joined the current sign-in, combined into one delegate.
    /// </summary>
    private Action<IPlatformAuthenticationResult>? _waiting;
    /// <summary>
    /// Kept apart from _waiting, which is null during a sign-in whose callers passed no callback.
    /// </summary>
    private bool _isSigningIn;
    /// <summary>
    /// Limits the long log message to one for each manager; callers still get the error every time.
    /// </summary>
    private bool _hasToldOfRefusedToken;

    public PlatformAccountManager(
        IPlatformNetworkingInternal networking,
        IPlatformIdentificationInternal identification,
        IPlatformDeviceInfo deviceInfo,
        IPlatformTelemetry telemetry,
        IPlatformLogger logger,
        AccountStore store,
        ILoginController loginController)
    {
        (_networking, _identification, _deviceInfo) = (networking, identification, deviceInfo);
        (_logger, _store, _login) = (logger, store, loginController);
        _counters = new AccountCounters(telemetry.Metrics);
        // Shares the store, login controller and counters with the sign-in, so a recovery and a
        // sign-in work on the same stored account.
        _links = new ProviderLinks(loginController, store, networking, identification, _counters, logger);
    }

    public event Action? OnAuthenticated;
    public event Action<IPlatformAccountError>? OnFailedToAuthenticate;
    /// <summary>
    /// Raised only for sign-ins started by CreateOrAuthenticate, and before OnAuthenticated, while
    /// the status is still Authenticating.
    /// </summary>
    public event Action<IPlayerAccount>? OnPlayerAccountDataReceived;

    public AuthenticationStatus AuthenticationStatus { get; private set; }
    public IPlayerAccount? Account { get; private set; }

    public void CreateOrAuthenticate(Action<IPlatformAuthenticationResult>? action = null)
    {
        // Answers at once and without a request, since the status does not go back after a
        // success.
        if (AuthenticationStatus == AuthenticationStatus.Authenticated)
        {
            action?.Invoke(new PlatformAuthenticationResult(_identification.Player));
            return;
        }

        if (_isSigningIn)
        {
            _waiting += action;
            return;
        }

        // The player's current id decides which account counts. A vault token for that id is
        // enough to authenticate even without a file; only when both are missing is an account
        // created, under that same id. The flag and callback are set before either request,
        // because a failure may be reported while the call is still running.
        var account = _store.ReadOwn(_identification.TenantId, _identification.Player.AccountId);
        (_isSigningIn, _waiting) = (true, action);
        if (account is null)
        {
            _logger.LogInfo("Player account not found. Creating a new account.");
            Create(SignedIn, NotSignedIn);
        }
        else
        {
            _logger.LogInfo("Player account found. Authenticating account.");
            Authenticate(account, SignedIn, error => RegisterAgainIfUnknown(account.Id, error));
        }
    }

    public void Create(Action<ICreateResponse>? success, Action<IPlatformAccountCreationError>? fail)
    {
        var request = new CreateRequest(_identification.TenantId, _identification.Player.AccountId, BuildAccountData());

        // The key lets this device ask again for an account whose first answer never arrived.
        Post<CreateResponse>("accounts", request, new() { ["Idempotency-Key"] = _identification.DeviceId }, Fail, answer =>
        {
            // Data may be null even without an error. IsUsable also turns away an account without
            // a valid id or token, which could not sign in later.
            if (answer?.Account is not { } account || !AccountStore.IsUsable(account))
            {
                Fail(NotPersisted, "Failed to deserialize server response. Account was not persisted.");
            }
            else if (!Save(account))
            {
                // The store returns this copy ahead of the file. If its id is the player's, the
                // next CreateOrAuthenticate therefore authenticates with it and tries to save it
                // again, instead of creating another account.
                _store.Unsaved = account;
                Fail(NotPersisted, "Account was not persisted.");
            }
            else
            {
                Succeed(account, () => success?.Invoke(new CreateResponseCallbackParams(account)), _counters.Created);
            }
        });

        void Fail(int code, string message) =>
            Report(new PlatformAccountCreationErrorCallbackParams(code, message), fail, _counters.CreationFailures);
    }

    /// <summary>
    /// Uses whatever account the store holds, without comparing its id to the player's, and does
    /// not follow a 401 with a create.
    /// </summary>
    public void Authenticate(Action<IAuthenticateResponse>? success, Action<IPlatformAccountAuthenticationError>? fail) =>
        Authenticate(_store.Read(), success, fail);

    public void AssociateAccountWithProvider(
        ProviderType providerType, Action? success, Action<IAccountAssociationError>? failure) =>
        _links.Associate(providerType, success, failure);

    public void DisassociateAccountFromProvider(
        ProviderType providerType, Action? success, Action<IAccountDisassociationError>? failure) =>
        _links.Disassociate(providerType, success, failure);

    public void RecoverAccountFromProvider(
        ProviderType providerType, Action<IPlatformPlayer>? success, Action<IAccountRecoveryError>? failure) =>
        _links.Recover(providerType, success, failure);

    public void LoadAssociatedProviders(
        Action<IReadOnlyList<ProviderType>>? success, Action<IProviderAssociationLoadError>? failure) =>
        _links.Load(success, failure);

    public bool Logout(ProviderType providerType) => _login.Logout(providerType);

    public bool IsLogged(ProviderType providerType) => _login.IsLogged(providerType);

    public bool IsAssociated(ProviderType providerType) => _login.IsAssociated(providerType);

    public bool IsProviderEnabled(ProviderType providerType) => _login.IsEnabled(providerType);

    public void SetupTrackingTransparency(ITrackingTransparency trackingTransparency) =>
        _login.SetupTrackingTransparency(trackingTransparency);

    public void EnableAnalytics(IAccountManagerAnalytics analytics) => _links.Analytics = analytics;

    private void Authenticate(
        PlayerAccount? account, Action<IAuthenticateResponse>? success, Action<IPlatformAccountAuthenticationError>? fail)
    {
        if (account is null)
        {
            // Found without a request, but reported like a refusal by the service: it is counted
            // and raises OnFailedToAuthenticate.
            Fail(400, "Account not found in device, it must be created prior to authentication.");
            return;
        }

        var request = new AuthenticateRequest(_identification.TenantId, account.Id, account.SecurityToken, BuildAccountData());
        // The answer's content is ignored: a response without an error is the confirmation, and
        // the account passed in, with its token, is the one kept.
        Post<AuthenticateResponse>("accounts:authenticate", request, null, Fail, _ =>
        {
            // Built anew for the file, because the account read from the store may carry the data
            // of an earlier version or device language.
            account.AccountData = BuildAccountData();

            // A failed refresh of an account that is already on disk loses nothing.
            if (Save(account) || _store.Unsaved is null)
            {
                Succeed(account, () => success?.Invoke(new AuthenticateResponseCallbackParams(account)), _counters.Authenticated);
            }
            else
            {
                // Reached only while the account is still in Unsaved, when its token may exist
                // nowhere but in memory.
                Fail(NotPersisted, "Account was not persisted.");
            }
        });

        void Fail(int code, string message) =>
            Report(new PlatformAccountAuthenticationErrorCallbackParams(code, message), fail, _counters.AuthenticationFailures);
    }

    private void Post<T>(string route, object body, NameValueCollection? headers, Action<int, string> fail, Action<T?> answered)
    {
        AuthenticationStatus = AuthenticationStatus.Authenticating;
        // The id is captured before sending, so that the callback can tell whether a recovery
        // changed the player while the request was under way.
        var (url, playerId) = (PlatformServices.AuthenticationHost.Url(route), _identification.Player.AccountId);
        _networking.SendRequest<T>(HTTPMethod.Post, url, RequestOptions, body, headers: headers, callback: response =>
        {
            // Checked before the change of player, so a failed request reports its own error in
            // either case.
            if (response.Error is not null)
            {
                fail(response.StatusCode, response.DescribeError());
            }
            else if (_identification.Player.AccountId != playerId)
            {
                // Saving this answer would undo the recovery that overtook it.
                fail((int)NetworkError.InternalError, "Another account was recovered in the meantime.");
            }
            else
            {
                // The data may still be null here; each caller decides whether that matters.
                answered(response.Data);
            }
        });
    }

    private void Succeed(IPlayerAccount account, Action success, ICounter counter)
    {
        // Set before the callback, so success can already read Account. The status and
        // OnAuthenticated follow only when the waiting callers have been answered.
        Account = account;
        success();
        AuthenticationStatus = AuthenticationStatus.Authenticated;
        OnAuthenticated?.Invoke();
        counter.Add(1);
    }

    /// <summary>
    /// After a 401 in CreateOrAuthenticate, fail has already sent the create and _isSigningIn is
    /// still true, so the status remains Authenticating. After NotSignedIn it drops to
    /// Unauthenticated, unless a waiting caller has started a new sign-in.
    /// </summary>
    private void Report<TError>(TError error, Action<TError>? fail, ICounter counter) where TError : IPlatformAccountError
    {
        fail?.Invoke(error);

        // The callback may already have started the next try.
        AuthenticationStatus = _isSigningIn ? AuthenticationStatus.Authenticating : AuthenticationStatus.Unauthenticated;
        // Raised and counted for each failed request, so also for a 401 whose following create
        // succeeds.
        OnFailedToAuthenticate?.Invoke(error);
        counter.Add(1, AccountCounters.Tags(error.Code));
    }

    private void SignedIn(IPlatformAccountResponse response)
    {
        OnPlayerAccountDataReceived?.Invoke(response.Account);
        var result = new PlatformAuthenticationResult(_identification.Player);
        // A callback may call CreateOrAuthenticate again. The status is not yet Authenticated, so
        // that call joins _waiting; clearing the field before each round keeps it for the next
        // one, and the loop ends when nobody new has joined.
        while (_waiting is { } waiting)
        {
            _waiting = null;
            waiting(result);
        }

        // Cleared last, because a callback that found it false before the status changed would
        // start a second sign-in.
        _isSigningIn = false;
    }

    // A server that has lost its accounts, such as one whose database was damaged and started anew, knows this one no more.
    // A create under the same id succeeds only where that id is free, so it can never take over an account that exists.
    private void RegisterAgainIfUnknown(string accountId, IPlatformAccountError error)
    {
        if (error.Code == Unauthenticated)
        {
            _logger.LogWarning("[Account Manager] The server refused the account; registering it again, in case it lost it.");
            // The waiting callers are not told of the 401; they hear only how the create ends. Its
            // failures go to TellOfRefusedToken and not back here, so a second 401 cannot start a
            // loop.
            Create(SignedIn, failure => TellOfRefusedToken(accountId, failure));
        }
        else
        {
            NotSignedIn(error);
        }
    }

    // The server still has the account, so its token here is damaged or gone. Nothing in the data folder can stand in for
    // it, and a new account would leave the team, friends and wallet behind, so the player is kept on this one and told.
    private void TellOfRefusedToken(string accountId, IPlatformAccountError error)
    {
        // A 409 to the create means that the id is taken, so the account exists and its token was
        // refused. Other failures, such as a lost connection, prove nothing about the token and
        // are only passed on.
        if (error.Code == Conflict && !_hasToldOfRefusedToken)
        {
            _hasToldOfRefusedToken = true;
            _logger.LogError($"[Account Manager] The server knows the account {accountId} but refuses its token in " +
                $"{_store.Tokens.Locate(accountId)} of the data folder, which is damaged or missing, so the game plays " +
                "offline. To get the account back, connect in the settings a games or social sign-in that is linked to it; " +
                "without one, it cannot be reached from this installation.");
        }

        NotSignedIn(error);
    }

    private void NotSignedIn(IPlatformAccountError error)
    {
        // Both fields are reset before the callers are told, unlike in SignedIn, so a caller may
        // start a new sign-in from its callback.
        var waiting = _waiting;
        (_isSigningIn, _waiting) = (false, null);
        waiting?.Invoke(new PlatformAuthenticationResult(Error: error));
    }

    /// <summary>
    /// Gives false only for IO errors; other exceptions pass through. The store writes the token
    /// before the file, so the token may be in the vault even after a false.
    /// </summary>
    private bool Save(PlayerAccount account)
    {
        if (!_store.TryWrite(account, out var failure))
        {
            _logger.LogError($"[Account Manager] Failed to save player account data due to IO error: {failure.Message}");
        }

        return failure is null;
    }

    /// <summary>
    /// Read anew on each call, so a changed language or game version reaches the next request. Fiu
    /// carries the same device id that Create sends as its Idempotency-Key, and the invariant lower
    /// case keeps the platform name independent of the device's language.
    /// </summary>
    private PlayerAccountData BuildAccountData() => new()
    {
        Fiu = _identification.DeviceId,
        BundleId = _identification.BundleId,
        Platform = _deviceInfo.System.Platform.ToString().ToLowerInvariant(),
        BuildNumber = _identification.GameBuildNumber,
        DeviceType = _deviceInfo.Model,
        ClientVersion = _identification.GameVersion,
        Language = _deviceInfo.Region.LanguageCode,
        OsVersion = _deviceInfo.System.Version,
        Region = _deviceInfo.Region.CountryCode,
    };
}
