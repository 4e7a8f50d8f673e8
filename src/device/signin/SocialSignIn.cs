using Quorvane.Platform.Native;

namespace Kelbrine.Device;

/// <summary>Stands in for the social network's sign-in, which lasts from run to run.</summary>
public sealed class SocialSignIn(ICredentialStore credentials, VendorJournal journal) : IFacebookSdk
{
    private const string Vendor = "social";
    private const string SignedInKey = "device.social.signedIn";

    private readonly StandInAccount _account = new(credentials, Vendor, "Social sign-in");

    public string? AppId => Settings.Get("signIn.social.appId");
    public bool IsInitialized { get; private set; }
    public bool IsLoggedIn => Preferences.GetInt(SignedInKey) == 1 && Identity is not null;

    public AccessToken? CurrentAccessToken => IsLoggedIn && Identity is { } identity
        ? new AccessToken(identity.User, identity.Token)
        : null;

    // Earlier versions signed in only as the installation's own identity, and noted no other.
    private StandInIdentity? Identity => _account.Last ?? (Preferences.GetInt(SignedInKey) == 1 ? _account.Own : null);

    public void Init(Action onInitComplete)
    {
        IsInitialized = true;
        onInitComplete();
    }

    public void ActivateApp() => journal.Record(Vendor);

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<LoginResult?> callback) =>
        _account.Ask(chosen =>
        {
            Preferences.SetInt(SignedInKey, chosen is null ? 0 : 1);
            callback(new(Cancelled: chosen is null, RawResult: string.Join(',', permissions), AccessToken: CurrentAccessToken));
        });

    public void LogOut()
    {
        Preferences.DeleteKey(SignedInKey);
        _account.Forget();
    }

    public void SetAdvertiserTrackingEnabled(bool enabled) => journal.Record(Vendor, enabled);
}
