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
    public bool IsLoggedIn => Preferences.GetInt(SignedInKey) == 1;
    public AccessToken? CurrentAccessToken => IsLoggedIn ? new AccessToken(_account.User, _account.Token) : null;

    public void Init(Action onInitComplete)
    {
        IsInitialized = true;
        onInitComplete();
    }

    public void ActivateApp() => journal.Record(Vendor);

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<LoginResult?> callback) =>
        _account.Ask(agreed =>
        {
            Preferences.SetInt(SignedInKey, agreed ? 1 : 0);
            callback(new(Cancelled: !agreed, RawResult: string.Join(',', permissions), AccessToken: CurrentAccessToken));
        });

    public void LogOut() => Preferences.DeleteKey(SignedInKey);

    public void SetAdvertiserTrackingEnabled(bool enabled) => journal.Record(Vendor, enabled);
}
