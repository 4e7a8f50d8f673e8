namespace Quorvane.Platform.Native;

/// <summary>The social network's sign-in.</summary>
public interface IFacebookSdk
{
    string? AppId { get; }
    bool IsInitialized { get; }
    bool IsLoggedIn { get; }
    AccessToken? CurrentAccessToken { get; }

    void Init(Action onInitComplete);

    void ActivateApp();

    /// <summary>When true, the network's library logs activations and purchases by itself.</summary>
    bool AutoLogAppEventsEnabled { get; }

    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<LoginResult?> callback);

    /// <summary>Asks the user to let the game post for them.</summary>
    void LogInWithPublishPermissions(IReadOnlyList<string> permissions, Action<LoginResult?> callback);

    void LogOut();

    void SetAdvertiserTrackingEnabled(bool enabled);

    /// <summary>A GET of the network's graph, at a path below its root, such as "/me?fields=id".</summary>
    void GraphGet(string query, Action<GraphResult> callback);

    /// <summary>Offers the user to share the address; the callback, if any, hears whether they did.</summary>
    void ShareLink(Uri contentUrl, string contentTitle, string contentDescription, Action<bool>? callback = null);

    void LogPurchase(float amount, string currency, IReadOnlyDictionary<string, object?> parameters);
}

/// <summary>How a graph request ended: an error text, or the answer's JSON text.</summary>
public sealed record GraphResult(string? Error, string? RawResult);

/// <summary>The proof that a user of the social network is signed in.</summary>
public sealed record AccessToken(string UserId, string TokenString)
{
    public override string ToString() => $"AccessToken: UserId={UserId}";
}

/// <summary>How a sign-in at the social network ended.</summary>
public sealed record LoginResult(
    string? Error = null, bool Cancelled = false, string? RawResult = null, AccessToken? AccessToken = null);

/// <summary>The games service's sign-in.</summary>
public interface IPlayGamesClient
{
    bool DebugLogEnabled { get; set; }
    bool IsAuthenticated { get; }
    string? UserId { get; }
    string? Email { get; }
    string? IdToken { get; }

    void InitializeInstance(PlayGamesClientConfiguration configuration);

    void Activate();

    /// <summary>Calls back with whether it succeeded and, if not, perhaps why.</summary>
    void Authenticate(Action<bool, string?> callback);

    /// <summary>Signs in again as the user of the last sign-in, without asking. Always calls back.</summary>
    void AuthenticateSilently(Action<bool> callback);

    void SignOut();
}

/// <summary>What the game asks of the games service at sign-in.</summary>
public sealed record PlayGamesClientConfiguration(
    bool RequestServerAuthCode, bool ForceRefresh, bool RequestIdToken, IReadOnlyList<string> OauthScopes);

/// <summary>The phone maker's own sign-in, which lasts from run to run.</summary>
public interface ISignInWithApple
{
    bool IsSignedIn { get; }
    string? UserId { get; }
    string? IdentityToken { get; }

    /// <summary>Calls back with whether the user went on and, if not, why.</summary>
    void SignIn(Action<bool, string?> callback);

    void SignOut();
}
