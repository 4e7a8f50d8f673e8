/*
 * Keeps the server's copy of the player's name and team in step with the local profile, and asks
 * for the account's creation date until the profile marks it as synced. OnConnected starts
 * SyncUser without awaiting it, and SyncUser runs both requests side by side. The last accepted
 * data lives in _lastSynced and in Preferences, so an unchanged player is not sent again, even
 * after a restart.
 */
using Core.Services.User.Protos;
using Kelbrine.Data;
using Kelbrine.Foundation;
using Kelbrine.Protocol;

namespace Kelbrine.Server;

/// <summary>At every connect, sends the player's name and team if they changed, and learns the account's age.</summary>
public sealed class UserManager(
    ConnectionManager connectionManager, IDateTimeProvider dateTimeProvider, IPlayerIdentity playerProfileManager)
    : OnlineManager(connectionManager, dateTimeProvider)
{
    private const string NameKey = "UserManagerLastSyncName";
    private const string TeamIdKey = "UserManagerLastSyncTeamId";
    private const string TeamNameKey = "UserManagerLastSyncTeamName";

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<UserManager>();

    private SyncUserRequest _lastSynced = new();

    public override bool IsCore => false;

    public async Task SyncUser(CancellationToken cancellation)
    {
        await playerProfileManager.WaitUntilReady(cancellation);
        if (!IsConnected())
        {
            Logger.Warn("ConnectionManager not connected");
            return;
        }

        try
        {
            // Both requests run to their end even if one fails, so a refused name does not keep
            // the creation date from being stored.
            await Task.WhenAll(SendUserDataToBackend(cancellation), GetUserCreationDate(cancellation));
        }
        catch (Exception error)
        {
            Logger.Warn($"Can not Sync User Name and Team: {error.Message}");
        }
    }

    protected override async Task Initialize(CancellationToken cancellation)
    {
        await base.Initialize(cancellation);
        // Comes before SetReady because the base ignores connection changes until then, so the
        // connect hook compares against the loaded values.
        InitializeUserCache();
        SetReady();
    }

    protected override void OnConnected() => SyncUser(DisposeToken).Forget();

    private async Task SendUserDataToBackend(CancellationToken cancellation)
    {
        var team = playerProfileManager.GetLocalMetadata();
        // Team values can be null, which protobuf string fields reject, so they become empty
        // strings.
        var request = new SyncUserRequest
        {
            Name = playerProfileManager.PlayerName,
            TeamId = team.GetValueOrDefault("TeamId") ?? "",
            TeamName = team.GetValueOrDefault("TeamName") ?? "",
        };
        if (!ShouldSyncUser(request))
        {
            return;
        }

        var response = await ConnectionManager.Send<SyncUserResponse>(Route.SyncUser, request, cancellation);
        // A refusal throws before the cache changes; SyncUser logs it, and the next connect tries
        // again.
        UpdateUserCache(response.Success ? request : throw new InvalidOperationException("The server did not accept them."));
    }

    private async Task GetUserCreationDate(CancellationToken cancellation)
    {
        if (!playerProfileManager.AccountCreationDateIsSynced)
        {
            var response = await ConnectionManager.Send<GetUserCreationDateResponse>(
                Route.GetUserCreationDate, new GetUserCreationDateRequest(), cancellation);
            // CreatedAt counts seconds from 1970 UTC: 86400 gives 2 January 1970.
            playerProfileManager.SetAccountCreationDate(DateTime.UnixEpoch.AddSeconds(response.CreatedAt));
        }
    }

    /// <summary>
    /// Protobuf messages compare by field values, so one changed string is enough.
    /// </summary>
    private bool ShouldSyncUser(SyncUserRequest request) => !request.Equals(_lastSynced);

    private void InitializeUserCache() => _lastSynced = new SyncUserRequest
    {
        Name = Preferences.GetString(NameKey),
        TeamId = Preferences.GetString(TeamIdKey),
        TeamName = Preferences.GetString(TeamNameKey),
    };

    private void UpdateUserCache(SyncUserRequest request)
    {
        _lastSynced = request;
        Preferences.SetString(NameKey, request.Name);
        Preferences.SetString(TeamIdKey, request.TeamId);
        Preferences.SetString(TeamNameKey, request.TeamName);
    }
}
