using Kelbrine.Meta.BattlePass;

namespace Kelbrine.Playtest;

/// <summary>
/// <c>pass</c>: the battle pass's season (when it ends, and whether it has), the unlocked stage, the tickets counted and
/// those still waiting to be shown, whether the premium pass is held, and the bank. Null while the pass does not run.
/// </summary>
internal sealed class PassDump : IDumpSection
{
    public void Write(GameDriver driver, IDictionary<string, object?> fields)
    {
        var pass = driver.Get<BattlePassManager>();
        fields["pass"] = !pass.IsActive() ? null : new Dictionary<string, object?>
        {
            ["season"] = pass.EventEndDate?.ToString("O"),
            ["ended"] = pass.HasEnded(),
            ["stage"] = pass.UnlockedStage,
            ["tickets"] = pass.Tickets,
            ["pendingTickets"] = pass.PendingProgress?.GetFinalAmount() ?? 0,
            ["premium"] = pass.IsPremium,
            ["bank"] = pass.BonusBankCoins,
        };
    }
}
