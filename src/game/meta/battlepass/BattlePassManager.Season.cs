/*
 * Moves the stored pass through its states, with EndDate and HasEnded telling where it stands.
 * CheckEvents unlocks the feature, starts the first pass or marks a running one as ended, and a
 * schedule on EventEndToken calls it again at the end date. An ended pass then waits for Finish,
 * which pays out and calls StartNew for the next.
 */
using Kelbrine.Data;
using Kelbrine.Economy;

namespace Kelbrine.Meta.BattlePass;

/// <summary>The month of a pass: its start, its end, and the pay-out of what was left.</summary>
public sealed partial class BattlePassManager
{
    /// <summary>The first and the last second of the UTC month of the date.</summary>
    public static (DateTime Start, DateTime End) GetEventDateRange(DateTime now)
    {
        // Going back one second from the next month spares knowing the month's length: with 30
        // days the end is 23:59:59 on day 30.
        var start = new DateTime(now.Year, now.Month, 1, 0, 0, 0, DateTimeKind.Utc);
        return (start, start.AddMonths(1).AddSeconds(-1));
    }

    public void CheckEvents()
    {
        // An unlock level below 1 skips this gate, and the pass starts at any level.
        if (!Storage.IsUnlocked && _unlockLevel >= 1)
        {
            if (_levels.GetActiveLevel() < _unlockLevel)
            {
                return;
            }

            Storage.IsUnlocked = true;
            AnalyticsManager.SendAction(EventIdConstants.BattlePassUnlocked);
        }

        var now = _clock.UtcNow;
        if (Storage.EndDate is not { } end)
        {
            StartNew(now);
            return;
        }

        if (Storage.HasEnded || now < end)
        {
            return;
        }

        // Set before the premium pass is taken away, since that inventory change saves and
        // notifies listeners, who must already see the pass as ended.
        Storage.HasEnded = true;
        RemoveInventoryPremium();
        Save();
        Broker.Publish(new BattlePassEnded());
        Send(EventIdConstants.BattlePassEnded);
    }

    public void StartNew(DateTime now)
    {
        // Read before EndDate is set below, or no start would count as the first.
        var isFirstStart = !Storage.EndDate.HasValue;
        var storage = Storage;
        storage.PendingProgressData = null;
        (storage.Tickets, storage.UnlockedStage, storage.BonusBankCoins) = (0, 0, 0);
        (storage.ClaimedFreeRewards, storage.ClaimedPremiumRewards) = ([], []);
        (storage.ClaimedBonusBank, storage.HasEnded, storage.SeenPremiumTransition) = (false, false, false);
        // The end follows the calendar, so a pass begun mid-month is shorter.
        storage.EndDate = GetEventDateRange(now).End;
        (storage.ViewedUnlockedStage, storage.ViewedTickets, storage.ViewedBonusBankCoins) = (0, 0, 0);
        PaymentPackage.ForceSetTransactionID();
        RemoveInventoryPremium();
        Save();
        NotifyUpdated(new(PremiumUpdated: false));
        Broker.Publish(new BattlePassStarted(isFirstStart));
        Send(EventIdConstants.BattlePassStarted);
        ScheduleEnd();
    }

    /// <summary>Pays out an ended pass, free rewards and the bank only, and starts the next.</summary>
    public bool Finish()
    {
        if (!HasEnded())
        {
            return false;
        }

        // Both claims must precede StartNew, which clears the claim lists and the bank. They only
        // commit their tokens, so these are submitted here.
        if (ClaimAllRewards() is (true, { } tokens))
        {
            tokens.ForEach(token => _inventory.Submit(token));
        }

        if (ClaimBonusBank() is (true, { } bank, _))
        {
            _inventory.Submit(bank);
        }

        Send(EventIdConstants.BattlePassFinished);
        StartNew(_clock.UtcNow);
        return true;
    }

    public void ScheduleEnd()
    {
        _schedules.RemoveSchedule(EventEndToken);
        if (_storage?.EndDate is { } end)
        {
            _schedules.Schedule(this, EventEndToken, end);
        }
    }

    /// <summary>Lets the pass end by the clock. Only the main menu does, so that it never ends under a level.</summary>
    public void StartAutoEventCheck()
    {
        if (!IsReady() || _schedules.IsScheduleActive(EventEndToken))
        {
            return;
        }

        // Checked first, so that an end already past is handled now and a newly started pass has
        // its date scheduled.
        CheckEvents();
        ScheduleEnd();
    }

    public void StopAutoEventCheck() => _schedules.RemoveSchedule(EventEndToken);

    public void ScheduleTriggered(ScheduleToken token, int triggerCount)
    {
        // CheckEvents compares the clock itself, so a repeated trigger ends nothing twice.
        if (token.Equals(EventEndToken))
        {
            CheckEvents();
        }
    }
}
