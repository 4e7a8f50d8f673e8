using Kelbrine.Data;

namespace Kelbrine.Meta.Events;

/// <summary>What every event does around a session: the check before a join, the points of a won level, the markers
/// that show the welcome and the claim once a session, and whether a rank earns a reward.</summary>
public abstract partial class EventManager
{
    /// <summary>A player missing from the board counts as this rank in claims and reward checks.</summary>
    public const int MissingRank = 10;

    /// <summary>Turns a won level into points, and sends the whole score while the player takes part.</summary>
    public void AddProgress(IProgressData progressData)
    {
        if (GetStatus() != EventStatus.Joined)
        {
            return;
        }

        var amount = progressData.GetFinalAmount();
        if (amount > 0)
        {
            AddScore(amount, progressData).Forget();
            Save();
        }
    }

    public void MarkAsWelcomeShowedInThisSession()
    {
        if (!IsReady())
        {
            return;
        }

        var session = GetAdvertisedSessionNo();
        Logger.Debug($"Storing session marked as showed: {session} for event: {GetEventType()}");
        var storage = GetStorage()!;
        (storage.WelcomeShowedAt, storage.WelcomeShowedEver) = (session, true);
        Save();
    }

    public void MarkAsClaimShowedInThisSession()
    {
        if (IsReady())
        {
            GetStorage()!.ClaimedShowedAt = GetStorage()!.LastJoinedSessionId;
            Save();
        }
    }

    public bool IsClaimShowedInThisSession() => IsReady() && GetStorage()!.ClaimedShowedAt == GetStorage()!.LastJoinedSessionId;

    /// <summary>Due once per joined session, after it ended.</summary>
    public bool ShouldShowClaimPopup(bool ignoreIfAlreadyShowed) =>
        (ignoreIfAlreadyShowed || !IsClaimShowedInThisSession()) && IsReady() && GetStorage()!.Status == EventStatus.Completed;

    public virtual bool ShouldShowClaimPopup() => ShouldShowClaimPopup(ignoreIfAlreadyShowed: false);

    /// <summary>Whether the player's place on the cached board earns a reward; a player missing from it is at rank 10.</summary>
    public virtual async Task<bool> CheckHasReward()
    {
        var board = await FetchLeaderboard(FetchMode.Offline, 10, allowRankPublish: true);
        var own = board.LastOrDefault(entry => entry.Id == PlatformManager.AccountId);
        return HasRewardForRank(own?.Rank ?? MissingRank);
    }

    /// <summary>Ranks from 1 to the table's rows are rewarded, and so are 0 and below, which mean that no rank is known.</summary>
    public virtual bool HasRewardForRank(int rank) => rank - 1 < GetRewardCount();

    protected abstract int GetRewardCount();

    /// <summary>None when the join may go ahead; else the answer of the join.</summary>
    protected async Task<JoinGroupResult?> CheckPreJoinCondition()
    {
        var status = GetStorage()?.Status ?? EventStatus.Unknown;
        if (status == EventStatus.Joined)
        {
            return new JoinGroupResult(Joined: true, ConnectionProblem: false);
        }

        if (status is not (EventStatus.Unknown or EventStatus.NotStarted or EventStatus.Finalized))
        {
            Logger.Debug("User must be in not-started state in order to join");
            return new JoinGroupResult(Joined: false, ConnectionProblem: false);
        }

        await ConnectionManager.WaitIfConnecting();
        if (!IsConnected())
        {
            Logger.Warn("No internet.");
            return new JoinGroupResult(Joined: false, ConnectionProblem: true);
        }

        if (!CanParticipate())
        {
            Logger.Warn($"{GetEventType()}: the player may not take part in session {GetAdvertisedSessionNo()}.");
            return new JoinGroupResult(Joined: false, ConnectionProblem: false);
        }

        return null;
    }

    protected bool IsWelcomeShowedInThisSession()
    {
        if (!IsReady())
        {
            return false;
        }

        var (shown, advertised) = (GetStorage()!.WelcomeShowedAt, GetAdvertisedSessionNo());
        var answer = shown == advertised;
        Logger.Debug($"Showed session at {shown} and advertised session at {advertised}, {answer} for event  {GetEventType()}");
        return answer;
    }

    protected bool IsWelcomeShowedEver() => IsReady() && GetStorage()!.WelcomeShowedEver;

    protected void ClearClaimShowedInThisSession()
    {
        if (IsReady())
        {
            GetStorage()!.ClaimedShowedAt = -1;
            Save();
        }
    }
}
