using System.Globalization;
using Core.Services.Events;
using Kelbrine.Data;
using Kelbrine.Foundation;
using Kelbrine.UI;

namespace Kelbrine.Meta.Events;

/// <summary>Why a claim is refused before any board is read.</summary>
public enum ClaimRefusal
{
    /// <summary>The claim may go ahead.</summary>
    None,

    NotReady,

    NotCompleted,

    Offline,
}

/// <summary>
/// What the races and the team battle do alike: the welcome and the icon that they offer, the race's own end beside the
/// session's, the first checks of a claim and the way out of it, the reward table, the boards split by level, and the
/// analytics attributes of a session.
/// </summary>
public abstract partial class EventManager
{
    /// <summary>A countdown further away than a year is taken as none.</summary>
    private const float YearInSeconds = 31_536_000;

    /// <summary>Forgets that the welcome of the advertised session was shown, so that it is offered again.</summary>
    public void ClearWelcomeShowedInThisSession()
    {
        if (IsReady())
        {
            GetStorage()!.WelcomeShowedAt = RaceStorage.NeverJoined;
            Save();
        }
    }

    /// <summary>The board of a session for a level: players up to level 1000 race apart from those above it.</summary>
    protected static EventBoardIdentifier CreateShardedBoardIdentifier(EventType type, int sessionNo, int levelId) => new()
    {
        EventType = type,
        SessionNo = sessionNo,
        EventSessionId = (sessionNo * 10).ToString(CultureInfo.InvariantCulture) + GetLevelShard(levelId),
    };

    /// <summary>"1" for the levels from 0 to 1000, "2" above them; a negative level counts as above.</summary>
    protected static string GetLevelShard(int levelNumber) => (uint)levelNumber <= 1000 ? "1" : "2";

    /// <summary>The reward row of a rank counted from 1: its place in the table decides, not its own rank.</summary>
    protected static RankReward? GetRewardAt(IReadOnlyList<RankReward> table, int rankId) =>
        rankId - 1 >= 0 && rankId - 1 < table.Count ? table[rankId - 1] : null;

    /// <summary>The welcome is due while the session may be joined and the player is not in it, once a session unless forced.</summary>
    protected bool IsWelcomeDue(bool forcedView) =>
        IsReady() && (forcedView || !IsWelcomeShowedInThisSession()) && CanParticipate() && !IsInEvent();

    /// <summary>The icon shows while the player takes part, or may.</summary>
    protected bool IsIconDue() => IsReady() && (IsInEvent() || CanParticipate());

    /// <summary>Seconds to the end of the player's own race; 0 once it is over, or for an end more than a year away.</summary>
    protected float SecondsLeftOfRace(DateTime endOfRace, IKelbrineLogger logger)
    {
        var seconds = WithinAYear(CalculateSeconds(endOfRace));
        logger.Debug($"Seconds left: {seconds.ToString(CultureInfo.InvariantCulture)}");
        return seconds;
    }

    /// <summary>Completes a race with no time left. True when it did; a failure is logged and answers false.</summary>
    protected bool CompleteIfTimeIsUp(Func<float> secondsLeft, IKelbrineLogger logger)
    {
        try
        {
            if (IsReady() && IsInEvent() && secondsLeft() <= 0)
            {
                UpdateStatus(EventStatus.Completed);
                return true;
            }
        }
        catch (Exception error)
        {
            logger.Debug(error.Message);
        }

        return false;
    }

    /// <summary>Completes a joined race at the end of its session, or at its own end if that comes first. True when it did.</summary>
    protected bool CompleteSessionOrRace(DateTime? endOfRace, IKelbrineLogger logger)
    {
        if (!IsReady())
        {
            logger.Debug("CheckAndComplete skipped, not ready.");
            return false;
        }

        if (CompleteIfSessionEnded())
        {
            return true;
        }

        if (GetStatus() == EventStatus.Joined && endOfRace <= Now.AddSeconds(1))
        {
            UpdateStatus(EventStatus.Completed);
            return true;
        }

        return false;
    }

    /// <summary>Whether a claim may go ahead: the event ready, its session completed and, unless it needs none, the server there.</summary>
    protected ClaimRefusal CheckClaimable(IKelbrineLogger logger, bool needsConnection = true)
    {
        if (!IsReady())
        {
            return ClaimRefusal.NotReady;
        }

        if (GetStorage()?.Status != EventStatus.Completed)
        {
            logger.Warn("You can not claim rewards until it is not completed");
            return ClaimRefusal.NotCompleted;
        }

        if (needsConnection && !ConnectionManager.IsConnected())
        {
            logger.Warn("You need to be online to claim rewards");
            return ClaimRefusal.Offline;
        }

        return ClaimRefusal.None;
    }

    /// <summary>
    /// The cached board of a claim, ranked, with the player's row at the local score. None when the cache holds no good
    /// board, or when the session was claimed while it was read, since a claim pays once.
    /// </summary>
    protected async Task<List<LeaderboardEntry>?> ReadClaimBoard(IKelbrineLogger logger)
    {
        var response = await GetLeaderboardEntries(FetchMode.Offline, 10, CancellationToken.None);
        if (response is not { Status: LeaderboardOperationStatus.LoOk })
        {
            logger.Warn("Communication error");
            return null;
        }

        return GetStorage()?.Status == EventStatus.Completed ? RankForClaim(response) : null;
    }

    /// <summary>The player's own row of a board.</summary>
    protected LeaderboardEntry? FindOwnRow(List<LeaderboardEntry> rows) =>
        rows.Find(row => string.Equals(row.Id, PlatformManager.AccountId, StringComparison.Ordinal));

    /// <summary>The inventory reason of a claim: the event's name and the day its session ends.</summary>
    protected string GetClaimReason(string eventName) =>
        $"{eventName}-{(GetStorage()?.EndDate ?? NoDate).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)}";

    /// <summary>
    /// Leaves a claimed session: NotStarted with the welcome due again while the advertised session may still be joined,
    /// else Finalized.
    /// </summary>
    protected void FinishClaim()
    {
        if (CanParticipate())
        {
            ClearWelcomeShowedInThisSession();
            UpdateStatus(EventStatus.NotStarted);
        }
        else
        {
            UpdateStatus(EventStatus.Finalized);
        }
    }

    /// <summary>Asks for a name on the home screen while the player still has the one that the game made up.</summary>
    protected void QueueNameRequestIfDefault(PopupManager popups)
    {
        if (PlayerProfileManager.IsDefaultPlayerName)
        {
            popups.Queue(
                new PlayerNamePopupData(PlayerNamePopupSource.Event),
                condition: () => PlayerProfileManager.IsDefaultPlayerName,
                position: QueuePosition.MoveToFrontOnInsertOnly,
                screenAnchor: ScreenAnchor.MainMenuHome);
        }
    }

    /// <summary>The four attributes of a session under the event's own keys: its last rank, its board, its session and its end.</summary>
    protected Dictionary<string, string> GetSessionAttributes(string orderKey, string leaderboardKey, string sessionKey, string endKey)
    {
        var storage = GetStorage();
        return new()
        {
            [orderKey] = storage?.LastestCalculatedRank?.ToString(CultureInfo.InvariantCulture) ?? "",
            [leaderboardKey] = storage?.LeaderboardId ?? "",
            [sessionKey] = (storage?.LastJoinedSessionId ?? 0).ToString(CultureInfo.InvariantCulture),
            [endKey] = (storage?.EndDate ?? NoDate).ToFormattedString(),
        };
    }

    private static float WithinAYear(float seconds) => seconds is < 0 or > YearInSeconds ? 0 : seconds;
}
