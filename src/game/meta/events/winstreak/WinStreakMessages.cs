using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Gameplay;
using Kelbrine.Meta.LevelFlow;

namespace Kelbrine.Meta.Events.WinStreak;

/// <summary>The win streak's status changed; it is saved before this is told.</summary>
public readonly record struct WinStreakStateChangedEvent(EventStatus NewStatus);

/// <summary>The player's rank in the win streak was stored anew.</summary>
public readonly record struct WinStreakRankChanged(int Rank);

/// <summary>The main menu handed the icon the stage that a won level brought.</summary>
public readonly record struct WinStreakRewardGiven(CancellationToken CancellationToken);

/// <summary>What the popups of the race show: a stage to play, a race won, one lost, or nothing to do yet.</summary>
public enum WinStreakEventStatus
{
    None = 0,
    NextStage = 1,
    Win = 2,
    Lost = 3,
    Waiting = 4,
}

/// <summary>What a claim did. <see cref="CommitIds"/> holds the pending gains of the player's share, none for a lost race.</summary>
public sealed record WinStreakClaimResult(
    bool ClaimedSuccessfully, bool FailedDueToNetwork = false, int Rank = 0, List<InventoryTransactionToken>? CommitIds = null);

/// <summary>A won level in the win streak: one stage, with what made it harder to win.</summary>
public sealed class WinStreakProgressData(int amount, LevelType levelType, bool hadTutorial, int levelNumber = 0) : IProgressData
{
    public int Amount { get; } = amount;

    /// <summary>The number of the won level.</summary>
    public int LevelNumber { get; } = levelNumber;

    /// <summary>The difficulty of the won level, which thins the field further when it was hard.</summary>
    public LevelType LastWonLevelType { get; } = levelType;

    public bool HadTutorial { get; } = hadTutorial;

    public int GetFinalAmount() => Amount;
}

/// <summary>Marks a race level as started, and counts each won one as a stage.</summary>
internal sealed class WinStreakLevels(WinStreakManager winStreak) : LevelFeature(priority: 50, winStreak)
{
    public override LevelInputData OnLevelStart(LevelInputData input, int playerLevel)
    {
        winStreak.MarkLevelStart();
        return input;
    }

    public override void OnLevelWon(LevelWin win)
    {
        if (!winStreak.IsInJoinState())
        {
            return;
        }

        var progress = new WinStreakProgressData(1, win.Message.Difficulty, win.Message.HasTutorial, win.Input.LevelInfo.LevelNumber);
        win.Result.SetProgress(progress);
        winStreak.AddProgress(progress);
    }
}

/// <summary>Giving up a level of a running race loses the race.</summary>
internal sealed class WinStreakStake(WinStreakManager winStreak) : ILevelStake
{
    public int Priority => 50;

    public Stake? Assess(BoardProgressLoss? loss) =>
        winStreak.IsReady() && winStreak.IsInJoinState()
            ? new Stake(Sprite.Icon("events/win-streak-icon", GiveUpWarning.IconSide), "popup.progressLoss.winStreak", winStreak.GetScore())
            : null;
}
