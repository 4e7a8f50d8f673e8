using System.Globalization;
using System.Text;
using Quorvane.Platform.Native;
using Quorvane.Platform.Networking;

namespace Kelbrine.Device;

/// <summary>
/// Stands in for the social network's library. Its sign-in lasts from run to run; its graph, pictures and friends are the
/// pretend network of the local server; permission to post and sharing are asked in windows of its own over the game,
/// and app events go to the journal.
/// </summary>
public sealed class SocialSignIn(ICredentialStore credentials, VendorJournal journal) : IFacebookSdk
{
    private const string Vendor = "social";
    private const string SignedInKey = "device.social.signedIn";
    private const int GraphTimeoutSeconds = 10;

    private readonly StandInAccount _account = new(credentials, Vendor, "Social sign-in");

    public string? AppId => Settings.Get("signIn.social.appId");
    public bool IsInitialized { get; private set; }
    public bool IsLoggedIn => Preferences.GetInt(SignedInKey) == 1 && Identity is not null;

    // The stand-in has no library of its own that could log events behind the game's back.
    public bool AutoLogAppEventsEnabled => false;

    public AccessToken? CurrentAccessToken => IsLoggedIn && Identity is { } identity
        ? new AccessToken(identity.User, identity.Token)
        : null;

    /// <summary>Where the pretend network answers: the setting "hosts.social", or the server.</summary>
    public static ServiceHost Network => PlatformServices.Named("social");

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

    public void LogInWithPublishPermissions(IReadOnlyList<string> permissions, Action<LoginResult?> callback)
    {
        if (CurrentAccessToken is not { } token)
        {
            callback(new(Error: "The user is not signed in."));
            return;
        }

        SocialNetworkDialog.Show(PublishQuestion(token.UserId), allowed =>
        {
            journal.Record(Vendor, allowed, "PublishConsent");
            callback(allowed ? new(AccessToken: CurrentAccessToken) : new(Cancelled: true));
        });
    }

    /// <summary>What the network asks before the game may post for the user.</summary>
    public static SocialNetworkQuestion PublishQuestion(string user) => new(
        SocialNetworkDialog.PublishKind,
        "Allow posting?",
        $"Let Orvasta share links on your behalf as {user}? It posts only when you ask it to.",
        "Allow",
        "Not now");

    public void LogOut()
    {
        Preferences.DeleteKey(SignedInKey);
        _account.Forget();
    }

    public void SetAdvertiserTrackingEnabled(bool enabled) => journal.Record(Vendor, enabled);

    public void GraphGet(string query, Action<GraphResult> callback)
    {
        // The query is the path and query below the graph's root, as the network's library takes it.
        if (!query.StartsWith('/') || query.Contains("..", StringComparison.Ordinal))
        {
            callback(new("The graph query is malformed.", null));
            return;
        }

        var request = new PlatformEngineWebRequest
        {
            Uri = new Uri(Network.Address.TrimEnd('/') + "/social/graph" + query),
            Timeout = GraphTimeoutSeconds,
        };
        request.SendWebRequest(response =>
        {
            request.Dispose();
            var text = response.Data is { } data ? Encoding.UTF8.GetString(data) : null;
            callback(response.IsError
                ? new(response.StatusCode > 0 ? $"The graph answered {response.StatusCode.ToString(CultureInfo.InvariantCulture)}." : "The graph cannot be reached.", text)
                : new(null, text));
        });
    }

    public void ShareLink(Uri contentUrl, string contentTitle, string contentDescription, Action<bool>? callback = null)
    {
        var question = new SocialNetworkQuestion(
            SocialNetworkDialog.ShareKind, "Share on your timeline", contentUrl.AbsoluteUri, "Share", "Cancel");
        SocialNetworkDialog.Show(question, shared =>
        {
            journal.Record(Vendor, shared ? "shared" : "not shared");
            callback?.Invoke(shared);
        });
    }

    public void LogPurchase(float amount, string currency, IReadOnlyDictionary<string, object?> parameters) =>
        journal.Record(Vendor, $"{amount.ToString(CultureInfo.InvariantCulture)} {currency}");
}
