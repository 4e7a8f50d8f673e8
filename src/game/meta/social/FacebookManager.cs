using System.Globalization;
using Kelbrine.Data;
using Kelbrine.Foundation;
using Kelbrine.Server;
using Kelbrine.Services;
using Quorvane.Platform;
using Quorvane.Platform.Native;

namespace Kelbrine.Meta.Social;

/// <summary>The social-network login changed: signed in (perhaps linked for the first time), or signed out.</summary>
public readonly record struct FacebookStatusChanged(bool LoggingIn, bool AssociatedFirstTime);

/// <summary>
/// Keeps the player's social-network login on the device, from the sign-in that the account flows report until a
/// sign-out, the recovery of another account or the expiry. The login's token is a credential and lives in the vault.
/// </summary>
public sealed class FacebookManager(
    PlatformManager platformManager,
    PlayerProfileManager playerProfile,
    IDateTimeProvider clock,
    IFacebookSdk sdk,
    ICredentialStore vault) : Manager
{
    public const string FbExpiresInDateFormat = "yyyy-MM-dd HH:mm:ss";

    // The stand-in network's tokens carry no expiry of their own, so a login lasts as long as a real one at most.
    private static readonly TimeSpan LoginLifetime = TimeSpan.FromDays(60);

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<FacebookManager>();

    private bool _disableRegister;

    public override bool IsCore => false;

    /// <summary>Whether the social id may still be registered with the game server in this run.</summary>
    public bool IsRegisterEnabled => !_disableRegister;

    /// <summary>A token is stored, and its stored expiry has not passed. The network itself is not asked.</summary>
    public bool IsLoggedIn() =>
        DateTime.TryParseExact(
            Preferences.GetString(FbKeys.ExpiresIn),
            FbExpiresInDateFormat,
            CultureInfo.InvariantCulture,
            DateTimeStyles.AssumeLocal,
            out var expiry)
        && expiry >= LocalNow.AddTicks(-(LocalNow.Ticks % TimeSpan.TicksPerSecond))
        && vault.Get(FbKeys.AccessToken) is not null;

    /// <summary>From now until the next start, the social id is not registered with the game server.</summary>
    public void DisableRegister() => _disableRegister = true;

    private DateTime LocalNow => clock.UtcNow.ToLocalTime();

    public string GetFacebookId() => Preferences.GetString(FbKeys.Id) is { Length: > 0 } id ? id : "n/a";

    protected override IReadOnlyList<IManager> GetDependencies() => [platformManager];

    protected override Task Initialize(CancellationToken cancellation)
    {
        _disableRegister = false;
        SetReady();
        Subscribe<FacebookStatusChanged>(OnFacebookStatusChanged);
        Subscribe<AccountRecoveredEvent>(OnAccountRecoveredEvent);
        return Task.CompletedTask;
    }

    private void OnFacebookStatusChanged(FacebookStatusChanged change)
    {
        if (!change.LoggingIn)
        {
            ClearFacebookLogin();
            return;
        }

        if (sdk.CurrentAccessToken is not { } token)
        {
            Logger.Warn("The social network reports no login after a sign-in.");
            return;
        }

        playerProfile.SetFacebookId(token.UserId);
        ClearFacebookLogin();
        vault.Set(FbKeys.AccessToken, token.TokenString);
        Preferences.SetString(
            FbKeys.ExpiresIn, (LocalNow + LoginLifetime).ToString(FbExpiresInDateFormat, CultureInfo.InvariantCulture));
        Preferences.SetString(FbKeys.Id, token.UserId);
        Preferences.Save();
    }

    private void OnAccountRecoveredEvent(AccountRecoveredEvent recovered)
    {
        if (recovered.ProviderType != ProviderType.Facebook && recovered.AccountId != platformManager.AccountId)
        {
            ClearFacebookLogin();
        }
    }

    /// <summary>Also forgets the social friends and their board, which belonged to that login.</summary>
    private void ClearFacebookLogin()
    {
        foreach (var slot in new[] { MessageCacheKey.FacebookFriendsResponse, MessageCacheKey.FriendsLeaderboardResponse })
        {
            Host.Files.Delete(OnlineManager.CreateMessageCacheFilePath(slot));
        }

        vault.Remove(FbKeys.AccessToken);
        Preferences.DeleteKey(FbKeys.ExpiresIn);
        Preferences.DeleteKey(FbKeys.Id);
        Preferences.Save();
    }

    /// <summary>The keys of the stored login.</summary>
    public static class FbKeys
    {
        public const string AccessToken = "__fbAccessToken";
        public const string ExpiresIn = "__fbExpiresIn";
        public const string Id = "__fbId";
    }
}
