using System.Globalization;
using Core.Services.Events;
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Protocol;
using Kelbrine.Server;
using Kelbrine.Services;
using Newtonsoft.Json;
using Quorvane.Platform;
using Quorvane.Platform.Native;

namespace Kelbrine.Meta.Social;

/// <summary>
/// The game's one link to the social network. It keeps the player's login on the device from the sign-in that the
/// account flows report until a sign-out, the recovery of another account or the expiry; extends the token through the
/// game server; registers the social id there once per account and id; reads the player's own name and pictures; shares
/// links; and logs activations and purchases to the network's app events. The login's token is a credential: it lives in
/// the vault and is never logged.
/// </summary>
public sealed partial class FacebookManager : OnlineManager
{
    public const string FbExpiresInDateFormat = "yyyy-MM-dd HH:mm:ss";

    private const string MyDataQuery = "?fields=id,name,picture&access_token=";
    private const string MyPicturesQuery =
        "?fields=picture.width({0}).height({1}).as(picture),picture.width({2}).height({3}).as(pictureLarge)&access_token=";
    private const string LastRegisterForKey = "__last_fb_register_for";
    private const string LastRegisterResultKey = "__last_fb_register_result";
    private const int RegisteredFully = 10;

    // The stand-in network's tokens carry no expiry of their own, so a login lasts as long as a real one at most.
    private static readonly TimeSpan LoginLifetime = TimeSpan.FromDays(60);

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("FacebookManager");
    private static readonly List<Action> InitializedActions = [];
    private static IFacebookSdk? _processSdk;
    private static bool loggedFirstStartSession;

    private readonly IConsentManager _consentManager;
    private readonly AnalyticsManager _analyticsManager;
    private readonly PlatformManager _platformManager;
    private readonly PlayerProfileManager _playerProfile;
    private readonly IGlobalBoard? _globalBoard;
    private readonly IFeatureFlagsManager _featureFlags;
    private readonly IFacebookSdk _sdk;
    private readonly ICredentialStore _vault;

    private bool _disableRegister;
    private bool _fetchingFriendsIds;
    private bool _isOldFriendsLeaderboardEnabled;
    private bool _updatingPictures;
    private bool _pictureUpdateSucceeded;

    public FacebookManager(
        IConsentManager consentManager,
        AnalyticsManager analyticsManager,
        PlatformManager platformManager,
        ConnectionManager connectionManager,
        PlayerProfileManager playerProfile,
        IFeatureFlagsManager featureFlags,
        IDateTimeProvider clock,
        IFacebookSdk sdk,
        ICredentialStore vault,
        IGlobalBoard? globalBoard = null) : base(connectionManager, clock)
    {
        (_consentManager, _analyticsManager, _platformManager, _playerProfile) =
            (consentManager, analyticsManager, platformManager, playerProfile);
        (_featureFlags, _sdk, _vault, _globalBoard) = (featureFlags, sdk, vault, globalBoard);
        _processSdk = sdk;
    }

    static FacebookManager() => Runtime.Stopped += () =>
    {
        (_processSdk, loggedFirstStartSession) = (null, false);
        InitializedActions.Clear();
    };

    public override bool IsCore => false;

    /// <summary>Player ids of the player's friends on the social network.</summary>
    public HashSet<string> FacebookFriendsIds { get; private set; } = [];

    /// <summary><see cref="FacebookFriendsIds"/> is filled for the current login.</summary>
    public bool FriendsIdsCached { get; private set; }

    /// <summary>Whether the social id may still be registered with the game server in this run.</summary>
    public bool IsRegisterEnabled => !_disableRegister;

    private DateTime LocalNow => DateTimeProvider.UtcNow.ToLocalTime();

    private string? StoredToken => _vault.Get(FbKeys.AccessToken);

    /// <summary>A token is stored, and its stored expiry has not passed. The network itself is not asked.</summary>
    public bool IsLoggedIn() => StoredExpiry() is { } expiry && expiry >= WholeSeconds(LocalNow) && StoredToken is not null;

    /// <summary>From now until the next start, the social id is not registered with the game server.</summary>
    public void DisableRegister() => _disableRegister = true;

    public string GetFacebookId() => Preferences.GetString(FbKeys.Id) is { Length: > 0 } id ? id : "n/a";

    /// <summary>The first word of a name, cut to twelve letters and an ellipsis when it has sixteen or more.</summary>
    public static string TrimFbName(string fbName)
    {
        var blank = fbName.IndexOfAny([' ', '\t', '\n', '\r']);
        var first = blank < 0 ? fbName : fbName[..blank];
        return first.Length < 16 ? first : first[..12] + "...";
    }

    /// <summary>Logs an app activation, unless the network's library does so by itself.</summary>
    public static void LogStartSession()
    {
        if (_processSdk is { AutoLogAppEventsEnabled: false } sdk)
        {
            RunWhenInitialized(() =>
            {
                sdk.ActivateApp();
                Logger.Debug("Logged start session");
            });
        }
    }

    /// <summary>Logs a purchase in US dollars, unless the network's library does so by itself.</summary>
    public static void LogPurchase(float priceInUsd, IReadOnlyDictionary<string, object?> parameters)
    {
        if (_processSdk is { AutoLogAppEventsEnabled: false } sdk)
        {
            RunWhenInitialized(() =>
            {
                sdk.LogPurchase(priceInUsd, "USD", parameters);
                Logger.Debug($"Logged purchase event to Facebook Analytics: {priceInUsd.ToString(CultureInfo.InvariantCulture)}");
            });
        }
    }

    public override void Dispose() => base.Dispose();

    protected override IReadOnlyList<IManager> GetDependencies() =>
    [
        ConnectionManager, _consentManager, _analyticsManager, _platformManager,
        .. _globalBoard is IManager board ? [board] : Array.Empty<IManager>(), _featureFlags,
    ];

    protected override async Task Initialize(CancellationToken cancellation)
    {
        await base.Initialize(cancellation);
        if (!_sdk.IsInitialized)
        {
            _sdk.Init(InitCallback);
            await Wait.Until(() => _sdk.IsInitialized, cancellation);
        }

        if (!loggedFirstStartSession)
        {
            LogStartSession();
            loggedFirstStartSession = true;
        }

        _disableRegister = false;
        SetReady();
        _isOldFriendsLeaderboardEnabled = _featureFlags.IsFeatureEnabled(FeatureFlag.FriendsLeaderboard)
            && !_featureFlags.IsFeatureEnabled(FeatureFlag.NewFriendsLeaderboard);
        Subscribe<FacebookStatusChanged>(OnFacebookStatusChanged);
        Subscribe<AccountRecoveredEvent>(OnAccountRecoveredEvent);

        // The token is extended on every connection, the one that is already up included.
        if (IsLoggedIn())
        {
            UpdateMyPictureLinks(DisposeToken, setProfilePicture: false).Forget();
        }
    }

    protected override void OnApplicationPause(ApplicationPause message)
    {
        base.OnApplicationPause(message);
        if (!message.IsPaused)
        {
            LogStartSession();
        }
    }

    protected override void OnConnected()
    {
        if (IsLoggedIn())
        {
            Register(Preferences.GetString(FbKeys.Id), _platformManager.AccountId).Forget();
            UpdateMyPictureLinks(DisposeToken, setProfilePicture: false).Forget();
        }

        ManualRefreshAccessToken();
    }

    private static void RunWhenInitialized(Action action)
    {
        if (_processSdk is { IsInitialized: true })
        {
            action();
        }
        else
        {
            InitializedActions.Add(action);
        }
    }

    private static DateTime WholeSeconds(DateTime time) => time.AddTicks(-(time.Ticks % TimeSpan.TicksPerSecond));

    private static DateTime? StoredExpiry() =>
        DateTime.TryParseExact(
            Preferences.GetString(FbKeys.ExpiresIn),
            FbExpiresInDateFormat,
            CultureInfo.InvariantCulture,
            DateTimeStyles.AssumeLocal,
            out var expiry) ? expiry : null;

    private void InitCallback()
    {
        if (!_sdk.IsInitialized)
        {
            Logger.Error("Failed to Initialize the Facebook SDK");
            SetState(ManagerState.Failed);
            return;
        }

        Logger.Debug("Facebook SDK initialized");
        var waiting = InitializedActions.ToList();
        InitializedActions.Clear();
        waiting.ForEach(action => action());
    }

    /// <summary>
    /// True only for a login that went through. A closed dialog reports no error but no login either, and counts as a
    /// refusal, so that nothing retries it or takes it for permission to post.
    /// </summary>
    private Task<bool> LogInSDKAsync(bool withPublishPermissions, CancellationToken cancellation)
    {
        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        var registration = cancellation.Register(() => done.TrySetCanceled(cancellation));
        void Answered(LoginResult? result)
        {
            registration.Dispose();
            if (!string.IsNullOrEmpty(result?.Error))
            {
                Logger.Warn((withPublishPermissions ? "FB LogInWithPublishPermissions error: " : "FB LogInWithReadPermissions error: ")
                    + result.Error);
                done.TrySetResult(false);
                return;
            }

            var succeeded = result is { Cancelled: false, AccessToken: not null };
            if (succeeded && withPublishPermissions)
            {
                Preferences.SetInt(FbKeys.CanPublish, 1);
            }

            done.TrySetResult(succeeded);
        }

        if (withPublishPermissions)
        {
            _sdk.LogInWithPublishPermissions([], Answered);
        }
        else
        {
            _sdk.LogInWithReadPermissions([], Answered);
        }

        return done.Task;
    }

    private async Task RetryFBLoginAsync(CancellationToken cancellation)
    {
        if (await LogInSDKAsync(withPublishPermissions: false, cancellation))
        {
            OnFacebookStatusChanged(new FacebookStatusChanged(LoggingIn: true, AssociatedFirstTime: false));
        }
    }

    private void OnFacebookStatusChanged(FacebookStatusChanged change)
    {
        FriendsIdsCached = false;
        if (!change.LoggingIn)
        {
            ClearFacebookLogin(deleteFriendsCache: true);
            return;
        }

        if (!_sdk.IsLoggedIn || _sdk.CurrentAccessToken is not { } token)
        {
            RetryFBLoginAsync(DisposeToken).Forget();
            return;
        }

        _playerProfile.SetFacebookId(token.UserId);
        FriendsIdsCached = false;
        ClearFacebookLogin(deleteFriendsCache: true);
        FetchFriendsIds(DisposeToken).Forget();
        _vault.Set(FbKeys.AccessToken, token.TokenString);
        Preferences.SetString(FbKeys.ExpiresIn, (LocalNow + LoginLifetime).ToString(FbExpiresInDateFormat, CultureInfo.InvariantCulture));
        Preferences.SetString(FbKeys.Id, token.UserId);
        Preferences.Save();
        UpdateMyPictureLinks(DisposeToken, setProfilePicture: true).Forget();
        if (change.AssociatedFirstTime)
        {
            Register(token.UserId, _platformManager.AccountId).Forget();
        }
    }

    private void OnAccountRecoveredEvent(AccountRecoveredEvent recovered)
    {
        if (recovered.ProviderType != ProviderType.Facebook && recovered.AccountId != _platformManager.AccountId)
        {
            ClearFacebookLogin(deleteFriendsCache: true);
        }
    }

    /// <summary>Sends the stored token to be extended, while it has not expired; an answer moves the expiry on.</summary>
    private void ManualRefreshAccessToken()
    {
        if (StoredExpiry() is not { } expiry || expiry < WholeSeconds(LocalNow) || StoredToken is not { } token)
        {
            return;
        }

        Extend(token).Forget();

        async Task Extend(string stored)
        {
            try
            {
                var answer = await ConnectionManager.Send<ExtendFBTokenResponse>(
                    Route.ExtendFacebookToken, new ExtendFBTokenRequest { AccessToken = stored }, DisposeToken);
                if (!answer.Result)
                {
                    Logger.Debug("Failed to extend facebook token");
                    return;
                }

                _vault.Set(FbKeys.AccessToken, answer.AccessToken);
                Preferences.SetString(
                    FbKeys.ExpiresIn,
                    (LocalNow + TimeSpan.FromSeconds(answer.ExpiresIn)).ToString(FbExpiresInDateFormat, CultureInfo.InvariantCulture));
                Preferences.Save();
            }
            catch (Exception error) when (error is not OperationCanceledException)
            {
                // A failed request changes nothing; the next connection tries again.
            }
        }
    }

    /// <summary>Also forgets the social friends and their board, which belonged to that login.</summary>
    private void ClearFacebookLogin(bool deleteFriendsCache)
    {
        _vault.Remove(FbKeys.AccessToken);
        Preferences.DeleteKey(FbKeys.ExpiresIn);
        Preferences.DeleteKey(FbKeys.Id);
        Preferences.Save();
        if (deleteFriendsCache)
        {
            ClearCache(MessageCacheKey.FacebookFriendsResponse);
            ClearCache(MessageCacheKey.FriendsLeaderboardResponse);
        }
    }

    /// <summary>Registers the social id with the game server, until once it has gone through with a name.</summary>
    public async Task Register(string facebookId, string platformId)
    {
        if (_disableRegister)
        {
            return;
        }

        var key = facebookId + "_" + platformId;
        if (Preferences.GetString(LastRegisterForKey) == key && Preferences.GetInt(LastRegisterResultKey) == RegisteredFully)
        {
            Logger.Debug($"Facebook id already registered for {platformId} with id: {facebookId}");
            return;
        }

        if (_platformManager.AccountId != platformId)
        {
            Logger.Debug("Not registering facebook id, because it is not the current account");
            return;
        }

        var myData = await GetMyData(DisposeToken);
        if (_disableRegister)
        {
            return;
        }

        var total = false;
        try
        {
            var nameTaken = _playerProfile.UpdateNickIfNeeded(facebookId, myData);
            var answer = await ConnectionManager.Send<UpdateFacebookIdResponse>(
                Route.UpdateFacebookId,
                new UpdateFacebookIdRequestV2 { FacebookId = facebookId, AccessToken = StoredToken ?? "" },
                DisposeToken);
            Logger.Debug($"Facebook id registered successfully for {_platformManager.AccountId} with id: {facebookId}");
            total = answer.Result && nameTaken;
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Logger.Error("Error while registering fb-id: " + error.Message);
        }
        finally
        {
            Preferences.SetString(LastRegisterForKey, key);
            Preferences.SetInt(LastRegisterResultKey, total ? RegisteredFully : 0);
        }
    }

    private Task<Datum?> GetMyData(CancellationToken cancellation) => QueryMyData(MyDataQuery, cancellation);

    private async Task<Datum?> QueryMyData(string query, CancellationToken cancellation)
    {
        if (!IsLoggedIn())
        {
            return null;
        }

        try
        {
            var result = await Graph("/" + Preferences.GetString(FbKeys.Id) + query + StoredToken, cancellation);
            if (!string.IsNullOrEmpty(result.Error))
            {
                Logger.Error("Error while getting fb-id: " + result.Error);
                throw new InvalidOperationException(result.Error);
            }

            var data = JsonConvert.DeserializeObject<Datum>(result.RawResult ?? "");
            Logger.Debug("My facebook id is: " + data?.Id);
            return data;
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Logger.Error("Error while getting fb-id: " + error.Message);
            return null;
        }
    }

    /// <summary>Fetches the player's own picture addresses, and perhaps shows the social picture as theirs.</summary>
    public async Task UpdateMyPictureLinks(CancellationToken cancellation, bool setProfilePicture)
    {
        if (_updatingPictures)
        {
            await Wait.While(() => _updatingPictures, cancellation);
            if (_pictureUpdateSucceeded)
            {
                return;
            }
        }

        (_updatingPictures, _pictureUpdateSucceeded) = (true, false);
        try
        {
            var query = string.Format(CultureInfo.InvariantCulture, MyPicturesQuery, 64, 64, 256, 256);
            if (await QueryMyData(query, cancellation) is { } data)
            {
                var (small, large) = (data.Picture?.Data?.Url, data.PictureLarge?.Data?.Url);
                _playerProfile.SetFacebookPictures(small, large);
                _pictureUpdateSucceeded = !string.IsNullOrWhiteSpace(small) && !string.IsNullOrWhiteSpace(large);
                if (_pictureUpdateSucceeded && setProfilePicture)
                {
                    _playerProfile.SetProfilePicture(ProfilePictureKey.Facebook);
                }
            }
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Logger.Error("Error fetching Facebook pictures: " + error.Message);
        }
        finally
        {
            _updatingPictures = false;
        }
    }

    /// <summary>Shares the address through the network's own dialog, first asking for permission to post.</summary>
    public async Task<bool> ShareLinkWithSDK(string url, CancellationToken cancellation)
    {
        if (!_sdk.IsInitialized)
        {
            return false;
        }

        try
        {
            if (!CanPublishContent() && !await LogInSDKAsync(withPublishPermissions: true, cancellation))
            {
                return false;
            }

            _sdk.ShareLink(new Uri(url), "", "");
            return true;
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Logger.Error("Facebook ShareLink exception: " + error.Message);
            return false;
        }
    }

    private bool CanPublishContent() => _sdk.IsLoggedIn && HasPublishPermissions();

    private static bool HasPublishPermissions() => Preferences.GetInt(FbKeys.CanPublish) == 1;

    private Task<GraphResult> Graph(string query, CancellationToken cancellation)
    {
        var answered = new TaskCompletionSource<GraphResult>(TaskCreationOptions.RunContinuationsAsynchronously);
        _sdk.GraphGet(query, result => answered.TrySetResult(result));
        return answered.Task.WaitAsync(cancellation);
    }

    /// <summary>The keys of the stored login.</summary>
    public static class FbKeys
    {
        public const string AccessToken = "__fbAccessToken";
        public const string ExpiresIn = "__fbExpiresIn";
        public const string Id = "__fbId";
        public const string CanPublish = "__fbCanPublish";
    }
}
