/*
 * Puts local notifications into the platform's notification centre and remembers the id of the
 * last one scheduled for each kind. Sending a kind cancels its predecessor through that id before
 * the new one is built and scheduled. Initialize clears what earlier runs left behind, waits for
 * the tracking question to be settled and asks for permission; until then nothing is sent.
 */
using Kelbrine.Foundation;
using Kelbrine.Services;
using Quorvane.Platform;
using Quorvane.Platform.Services;

namespace Kelbrine.Economy;

/// <summary>The kinds and channels of local notifications.</summary>
public static class NotificationConstants
{
    public enum Type
    {
        LivesFull = 0,
        OneDayPassed = 1,
        TournamentStarted = 2,
        BeatXLevelsStarted = 3,
        MilestoneEventStarted = 4,
        OneHourStarted = 5,
        OfferLadderStarted = 6,
        DailyDealsAvailable = 7,
        TeamBattleStarted = 8,
        WinStreakEventStarted = 9,
        ChampionsLeagueStarted = 10,
    }

    public enum Channel
    {
        /// <summary>
        /// The member's name is handed to the platform as the channel, so renaming it changes the
        /// channel.
        /// </summary>
        Reminders = 0,
    }
}

/// <summary>Schedules local notifications, and keeps at most one of each kind pending.</summary>
public sealed class NotificationManager(PlatformManager platformManager) : Manager
{
    private const string AppIcon = "notificon";

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<NotificationManager>();

    /// <summary>
    /// Lives in memory only, which is why Initialize cancels everything: ids from an earlier run
    /// are unknown here.
    /// </summary>
    private readonly Dictionary<NotificationConstants.Type, string> _pendingIds = [];
    private INotificationCenter _center = null!;

    public override bool IsCore => true;

    /// <summary>Replaces the pending notification of the kind. Does nothing without the player's permission.</summary>
    /// <param name="dateTimeTarget">In local time.</param>
    public void SendNotification(
        NotificationConstants.Type kind, string title, string message, DateTime dateTimeTarget, NotificationConstants.Channel channel)
    {
        // Readiness is tested first because the centre is null until Initialize has set it.
        if (!IsReady() || _center.AuthorizationStatus != AuthorizationStatus.Authorized)
        {
            return;
        }

        // If building or scheduling fails below, the old notification is gone already and none of
        // this kind is pending; the failure is only logged.
        CancelNotification(kind);
        NotificationBuilder.Create(title, message)
            .WithDateTimeTrigger(dateTimeTarget)
            .WithCustomChannel(channel.ToString())
            .WithAppIcon(AppIcon, Rgba.White)
            .Build()
            .Match(
                notification => _center.ScheduleLocalNotification(notification).Match(
                    id => _pendingIds[kind] = id,
                    error => Logger.Warn($"Notification schedule failed:{title} due to {error.Message}")),
                error => Logger.Warn($"Notification {kind} creation failed:{error.Message}"));
    }

    /// <param name="action">Runs afterwards, whether or not anything was cancelled.</param>
    public void CancelNotification(NotificationConstants.Type kind, Action? action = null)
    {
        if (_pendingIds.Remove(kind, out var id))
        {
            _center.CancelScheduledNotification(id);
        }

        action?.Invoke();
    }

    public void RequestAuthorizationIfNeeded()
    {
        // An exception that escaped here would end Initialize before SetReady.
        try
        {
            if (_center.AuthorizationStatus != AuthorizationStatus.Authorized)
            {
                _center.RequestAuthorization();
            }
        }
        catch (Exception error)
        {
            Logger.Warn($"Request authorization failed: {error.Message}");
        }
    }

    protected override IReadOnlyList<IManager> GetDependencies() => [platformManager];

    protected override async Task Initialize(CancellationToken cancellation)
    {
        _center = PlatformManager.PlatformSDK.NotificationCenter
            ?? throw new InvalidOperationException("The platform was built without notifications.");
        _center.CancelAllScheduledNotifications();
        await Wait.While(() => platformManager.GetTrackingTransparencyStatus() == TrackingTransparencyStatus.Pending, cancellation);
        // The answer is not awaited. SendNotification reads the status at each call, so permission
        // given later counts from then on.
        RequestAuthorizationIfNeeded();
        SetReady();
    }
}
