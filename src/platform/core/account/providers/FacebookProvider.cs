/*
 * Adapts the Facebook SDK to the login provider contract. The constructor initialises the SDK, or
 * goes straight to the completion step if that has already happened. Login reuses a session that
 * the SDK still holds, and otherwise requests read permissions and turns the result into a single
 * Succeed or Fail. The login state is asked of the SDK, while the identity is cached in the base
 * class and built from the SDK's current token when missing.
 */
using Quorvane.Platform.Native;

namespace Quorvane.Platform;

/// <summary>Logs in through the social network.</summary>
public sealed class FacebookProvider : LoginProvider
{
    private static readonly string[] DefaultPermissions = ["public_profile", "email", "user_friends"];

    private readonly IFacebookSdk _sdk;
    private readonly IPlatformLogger _logger;
    private readonly IReadOnlyList<string> _permissions;
    private TrackingTransparencyStatus? _trackingStatus;

    public FacebookProvider(
        IFacebookSdk sdk, IPlatformLogger logger, Action? initialized = null, IReadOnlyList<string>? permissions = null)
        : base(ProviderType.Facebook)
    {
        (_sdk, _logger, _permissions) = (sdk, logger, permissions ?? DefaultPermissions);
        if (sdk.IsInitialized)
        {
            // Runs inside the constructor, so the initialized callback can fire before the caller
            // has the new provider.
            InitComplete();
        }
        else
        {
            sdk.Init(InitComplete);
        }

        void InitComplete()
        {
            sdk.ActivateApp();
            PassOnTrackingStatus();
            initialized?.Invoke();
        }
    }

    public void SetupTrackingTransparency(ITrackingTransparency tracking) => tracking.OnStatusResolved += status =>
    {
        _trackingStatus = status;
        PassOnTrackingStatus();
    };

    public override bool IsLogged() => _sdk.IsLoggedIn;

    // The network's sign-in outlives the run, this identity does not. Without the network's user, a listing of the
    // account's providers would take the player for somebody else and sign them out at every start.
    public override string? GetUserId() => SignedInIdentity()?.Id;

    public override void Login(Action<PlayerInfoFromProvider>? success, Action<string>? failure)
    {
        // SignedInIdentity may answer from its cache without asking the SDK, so the session and
        // its token are checked first.
        if (_sdk is { IsLoggedIn: true, CurrentAccessToken: not null } && SignedInIdentity() is { } identity)
        {
            Succeed(identity, success);
            return;
        }

        IsWaiting = true;
        _sdk.LogInWithReadPermissions(_permissions, result =>
        {
            // The order decides: an error text is reported even if the result is also marked as
            // cancelled, and an empty raw result counts as a cancellation before its token is
            // looked at.
            switch (result)
            {
                case null:
                    Refuse(". Error message: ILoginResult was null.", "ILoginResult was null");
                    break;
                case { Error: { Length: > 0 } error }:
                    Refuse($". Error message: {error}", error);
                    break;
                case { Cancelled: true } or { RawResult: null or "" }:
                    _logger.LogDebug("Login process was cancelled");
                    Fail("Cancelled", failure);
                    break;
                case { AccessToken: { } token } when _sdk.IsLoggedIn:
                    _logger.LogDebug($"{nameof(FacebookProvider)}: Successfully logged to Facebook");
                    Succeed(new PlayerInfo(token), success);
                    break;
                default:
                    Refuse(": Error message: AccessToken was null.", "AccessToken was null");
                    break;
            }
        });

        // The log gets the detail with its leading punctuation, the caller only the bare reason.
        void Refuse(string detail, string reason)
        {
            _logger.LogError($"{nameof(FacebookProvider)}: Failed to login on Facebook{detail}");
            Fail(reason, failure);
        }
    }

    protected override void SignOut() => _sdk.LogOut();

    /// <summary>
    /// A null is not kept, so a later call tries again once the SDK has a session.
    /// </summary>
    private PlayerInfoFromProvider? SignedInIdentity() =>
        Identity ??= _sdk is { IsLoggedIn: true, CurrentAccessToken: { } current } ? new PlayerInfo(current) : null;

    /// <summary>
    /// Initialisation and the tracking status can arrive in either order, and both call this. The
    /// earlier call finds the other half missing and does nothing; the later one sets the flag,
    /// which is true for Granted alone.
    /// </summary>
    private void PassOnTrackingStatus()
    {
        if (_sdk.IsInitialized && _trackingStatus is { } status)
        {
            _sdk.SetAdvertiserTrackingEnabled(status == TrackingTransparencyStatus.Granted);
        }
    }

    /// <summary>An identity at the social network.</summary>
    public sealed class PlayerInfo(AccessToken userInfo) : PlayerInfoFromProvider(userInfo.UserId, userInfo.TokenString)
    {
        public AccessToken UserInfo { get; } = userInfo;
    }
}
