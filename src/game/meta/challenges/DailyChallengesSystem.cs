using Kelbrine.Gameplay;

namespace Kelbrine.Meta.Challenges;

/// <summary>
/// Counts, while a level is played, what the day's quests ask for: cubes of a colour, special items formed and combos
/// started. The scene keeps one system for all its levels, so a restart after a loss goes on counting into the lists of
/// the lost attempt, which the manager has already kept.
/// </summary>
/// <param name="manager">Absent where a level is played without a player's profile.</param>
public sealed class DailyChallengesSystem(DailyChallengesManager? manager = null)
    : SystemBase<DailyChallengesSystem>, IBoardSummaryFiller, IBoardOnFailSummaryFiller
{
    private List<int>? _pendingProgress;
    private List<int>? _matchesPlayed;

    /// <summary>The level's count for each quest slot, or null while the level counts nothing.</summary>
    public IReadOnlyList<int>? PendingProgress => _pendingProgress;

    public override void Initialize(GameSession gameSession)
    {
        base.Initialize(gameSession);
        if (manager is null || !manager.IsReady())
        {
            Reset();
            return;
        }

        if (gameSession.IsRestart)
        {
            if (_pendingProgress is null)
            {
                return;
            }

            manager.UpdateMatchesPlayedList(ref _matchesPlayed, _pendingProgress);
            SubscribeToCounts();
            return;
        }

        Reset();
        if (!manager.CanUpdateQuestProgress())
        {
            return;
        }

        manager.HasGameplayProgress = true;
        (_pendingProgress, _matchesPlayed) = (manager.CreatePendingProgressList(), manager.CreateMatchesPlayedList());
        SubscribeToCounts();
    }

    public void FillBoardSummary(BoardCompleteResult result) => result.DailyChallengesResult = new(_pendingProgress, _matchesPlayed);

    public void FillBoardSummary(BoardOnFailResult result) => result.DailyChallengesResult = new(_pendingProgress, _matchesPlayed);

    /// <summary>Adds to the slot of the day's first quest of the type; counts are capped only when they are applied.</summary>
    public void UpdateQuestPendingProgress(DailyChallengesQuestType type, int amount)
    {
        if (_pendingProgress is not null && GetQuestIndex(type) is var index and >= 0)
        {
            _pendingProgress[index] += amount;
        }
    }

    public int GetQuestIndex(DailyChallengesQuestType type) =>
        type == DailyChallengesQuestType.None || manager is null ? -1 : manager.GetQuestIndex(type);

    /// <summary>The quest that forming a special item of this kind counts for.</summary>
    public static DailyChallengesQuestType QuestOf(SpecialItem item) => item switch
    {
        PlusBreakerSpecialItem => DailyChallengesQuestType.CreateSpecialRocket,
        VerticalLineSpecialItem or HorizontalLineSpecialItem => DailyChallengesQuestType.CreateSpecialLineZezur,
        BombSpecialItem => DailyChallengesQuestType.CreateSpecialDynamite,
        ColorBombSpecialItem => DailyChallengesQuestType.CreateSpecialColorTwist,
        _ => DailyChallengesQuestType.None,
    };

    /// <summary>The quest that destroying a cube of this colour counts for.</summary>
    public static DailyChallengesQuestType QuestOf(Color color) =>
        color is >= Color.Red and <= Color.Orange ? (DailyChallengesQuestType)((int)color + 6) : DailyChallengesQuestType.None;

    private void Reset()
    {
        if (manager is not null)
        {
            manager.HasGameplayProgress = false;
        }

        _pendingProgress = null;
        base.Dispose();
    }

    private void SubscribeToCounts()
    {
        Subscribe<CubeDestroyed>(message => UpdateQuestPendingProgress(QuestOf(message.Zezur.MatchColor), 1));
        Subscribe<SpecialItemCreated>(message =>
        {
            if (message.CreationReason is SpecialItemCreated.Reason.Forming or SpecialItemCreated.Reason.ColorBombCombo)
            {
                UpdateQuestPendingProgress(QuestOf(message.SpecialItem), 1);
            }
        });
        Subscribe<ComboStartedEvent>(message =>
        {
            UpdateQuestPendingProgress(DailyChallengesQuestType.MergeSpecialCombo, 1);
            UpdateQuestPendingProgress(message.Type.ToQuestType(), 1);
        });
        Subscribe<DailyChallengesGameplayTrigger>(message => UpdateQuestPendingProgress(message.QuestType, message.Amount));
    }
}

/// <summary>Hands a level's counts to the manager when the level ends, and their summary to the home screen.</summary>
internal sealed class DailyChallengesLevels(DailyChallengesManager manager) : LevelFeature(priority: 27, manager)
{
    public override void OnLevelWon(LevelWin win)
    {
        var counts = win.Message.BoardResult.DailyChallengesResult;
        var kept = manager.ProcessGameplayPendingProgress(
            counts?.PendingProgress, counts?.MatchesPlayed, victory: true, isFirstTry: win.Input.TrialCount == 1,
            movesLeft: win.Message.BoardResult.RemainingMoves);
        Hand(win.Result, kept);
    }

    public override void OnLevelFailed(LevelFailed message, LevelResultData result)
    {
        if (!manager.HasGameplayProgress)
        {
            return;
        }

        var counts = message.BoardOnFailResult?.DailyChallengesResult;
        var kept = manager.ProcessGameplayPendingProgress(
            counts?.PendingProgress, counts?.MatchesPlayed, victory: false, isFirstTry: false, movesLeft: 0);
        Hand(result, kept);
    }

    private void Hand(LevelResultData result, List<int>? kept)
    {
        if (manager.CreateProgressData(kept) is { } progress)
        {
            result.SetProgress(progress);
        }
    }
}
