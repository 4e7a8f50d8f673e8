/*
 * Keeps a number for each metric of the running level, fed by the session's messages, and hands
 * the numbers out as text through GetAttributes. Initialize has to set the counters to 0 before it
 * subscribes and registers as attribute handler, because both the counting and the reading expect
 * the entries to exist. Inputs and their effects are only noted as two flags, which LateTick
 * judges together. The gestures that the player has found are kept apart in _metrics, and go back
 * to the level manager only after a win.
 */
using System.Globalization;
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using static Kelbrine.Economy.EventAttributeConstants;
using Keys = Kelbrine.Economy.EventAttributeConstants;

namespace Kelbrine.Gameplay;

/// <summary>Measures how a level is played.</summary>
public interface IAnalyticsSystem : IGameSystem
{
    /// <summary>The ways of firing special items that the player has found, this level included.</summary>
    LevelMetrics GetLevelMetrics();
}

/// <summary>
/// Counts what happens in a level, lends the counts to every analytics event, and reports moves that achieve nothing.
/// </summary>
public sealed class AnalyticsSystem(LevelSceneManager? levelSceneManager = null, IUnlockManager? unlockManager = null)
    : SystemBase<IAnalyticsSystem>, IAnalyticsSystem, ILogAttributeHandler, ILateTickable
{
    /// <summary>
    /// The least number of goals to report. A level with 2 goals gives -1 for the third and fourth,
    /// and one with 6 reports all six.
    /// </summary>
    private const int ReportedGoals = 4;

    private static readonly List<string> RemainingGoalNames = [];

    private static readonly Dictionary<ObjectIDs, (string Create, string Use)> Specials = new()
    {
        [ObjectIDs.SpecialPlusSpecialItem] = (CreatePlusBreaker, UsePlusBreaker),
        [ObjectIDs.SpecialVertical] = (CreateLineBreaker, UseLineBreaker),
        [ObjectIDs.SpecialHorizontal] = (CreateLineBreaker, UseLineBreaker),
        [ObjectIDs.SpecialBomb] = (CreateBomb, UseBomb),
        [ObjectIDs.SpecialColorBomb] = (CreateColorBomb, UseColorBomb),
    };

    /// <summary>
    /// The first name is the combo's own metric, and the other two stand for the items in it. A
    /// name that appears twice counts twice, so a bomb with a bomb adds 2 to UseBomb.
    /// </summary>
    private static readonly Dictionary<ObjectIDs, string[]> Combos = new()
    {
        [ObjectIDs.ComboPlusPlus] = [ComboPlusPlus, UsePlusBreaker, UsePlusBreaker],
        [ObjectIDs.ComboPlusLine] = [ComboPlusLine, UsePlusBreaker, UseLineBreaker],
        [ObjectIDs.ComboPlusBomb] = [ComboPlusBomb, UsePlusBreaker, UseBomb],
        [ObjectIDs.ComboPlusColorBomb] = [ComboColorBombPlus, UsePlusBreaker, UseColorBomb],
        [ObjectIDs.ComboLineLine] = [ComboLineLine, UseLineBreaker, UseLineBreaker],
        [ObjectIDs.ComboLineBomb] = [ComboLineBomb, UseLineBreaker, UseBomb],
        [ObjectIDs.ComboLineColorBomb] = [ComboColorBombLine, UseLineBreaker, UseColorBomb],
        [ObjectIDs.ComboBombBomb] = [ComboBombBomb, UseBomb, UseBomb],
        [ObjectIDs.ComboBombColorBomb] = [ComboColorBombBomb, UseBomb, UseColorBomb],
        [ObjectIDs.ComboColorBombColorBomb] = [ComboColorBombColorBomb, UseColorBomb, UseColorBomb],
    };

    private static readonly Dictionary<BoosterType, string> Boosters = new()
    {
        [BoosterType.Hammer] = UseBoosterHammer,
        [BoosterType.Horizontal] = UseBoosterHorizontal,
        [BoosterType.Vertical] = UseBoosterVertical,
        [BoosterType.Shuffle] = UseBoosterShuffle,
    };

    private static readonly (SIDistributable Special, UnlockType Unlock, string Metric)[] PreLevelBoosters =
    [
        (SIDistributable.LevelLineBreaker, UnlockType.PreLevelLineBreaker, UsePreLevelLineBreaker),
        (SIDistributable.LevelBomb, UnlockType.PreLevelBomb, UsePreLevelBomb),
        (SIDistributable.LevelColorBomb, UnlockType.PreLevelColorBomb, UsePreLevelColorBomb),
    ];

    /// <summary>
    /// A name must be listed here, or set in some other way, before IncreaseMetric may use it. The
    /// Use names of single items come in through Combos, and repeated names do no harm. Static
    /// fields are initialised in the order of the text, so this one has to stay below the tables
    /// that it reads.
    /// </summary>
    private static readonly string[] Counters =
    [
        .. Specials.Values.Select(special => special.Create), .. Combos.Values.SelectMany(metrics => metrics), .. Boosters.Values,
        UseAnyInLevelBooster, ShuffleCount, MoveCount, IneffectiveMoveCount, CountOfAcceptedExtraMoves, OutOfMovesNumber,
        TapSingleSpecial, SwipeSingleSpecial, TapCombo, SwipeCombo,
    ];

    private readonly Dictionary<string, int> _counts = [];
    private LevelMetrics _metrics = new();
    private float _levelStartTime;
    private bool _inputTaken;
    private bool _wasMoveEffective;

    public LevelMetrics GetLevelMetrics() => _metrics;

    public override void Initialize(GameSession gameSession)
    {
        base.Initialize(gameSession);
        // Needs the session that the base call sets, for the move count.
        InitializeMetrics(gameSession.LevelData, gameSession.LevelInputData);
        _metrics = new LevelMetrics();
        // The level works on its own object, so gestures from an attempt that is not won do not
        // reach the level manager.
        _metrics.CopyFrom(levelSceneManager?.GetMetrics() ?? new LevelMetrics());
        WatchTheLevel();
        WatchSpecialItems();
        AnalyticsManager.AddAttributeHandler(this);
    }

    public override void Activate() => (_inputTaken, _wasMoveEffective) = (false, false);

    public void SetMetric(string name, int value) => _counts[name] = value;

    /// <summary>The metric of a goal's count, named once for the game: a goal changes with every item that it collects.</summary>
    private static string RemainingGoalOf(int index)
    {
        // Fills the list up to the index that is asked for. On an empty list, index 2 adds the
        // names ending in 1, 2 and 3, and returns the last.
        while (RemainingGoalNames.Count <= index)
        {
            RemainingGoalNames.Add($"{RemainingGoal}{RemainingGoalNames.Count + 1}");
        }

        return RemainingGoalNames[index];
    }

    /// <summary>
    /// Reads the old value first, and therefore throws for a name that has no entry yet.
    /// </summary>
    public void IncreaseMetric(string name, int value = 1) => _counts[name] += value;

    public IReadOnlyDictionary<string, string> GetAttributes()
    {
        // Time and extra moves are worked out on request, so they are current for whichever event
        // asks. The cast drops the fraction: 12.9 becomes 12.
        SetMetric(LevelTime, (int)(TimeHelper.ScreenOnTime - _levelStartTime));
        // With 25 initial moves, 28 made moves give 3 extra ones, and 20 give 0 instead of -5.
        SetMetric(UsedExtraMoves, Math.Max(0, _counts[MoveCount] - _counts[InitialMove]));
        var attributes = _counts.ToDictionary(count => count.Key, count => AnalyticsManager.Format(count.Value));
        attributes[LevelGuid] = Session.LevelData.Guid;
        attributes[LevelId] = Session.LevelData.Id;
        attributes[LevelTestGroup] = Session.LevelData.TestGroup;
        // The invariant culture keeps the decimal separator the same whatever the language of the
        // device.
        attributes[BatteryLevel] = Application.BatteryLevel.ToString("F", CultureInfo.InvariantCulture);
        return attributes;
    }

    public void LateTick()
    {
        // The flags are copied and cleared before anything is published, so whatever a handler
        // sets off counts towards the next tick. An effect without an input changes nothing.
        var (wasInputTaken, wasEffective) = (_inputTaken, _wasMoveEffective);
        (_inputTaken, _wasMoveEffective) = (false, false);
        if (wasInputTaken && wasEffective)
        {
            SetMetric(IneffectiveMoveCount, 0);
        }
        else if (wasInputTaken)
        {
            // Counts moves in a row: three without effect publish 1, 2 and 3, and one with effect
            // puts the count back to 0.
            IncreaseMetric(IneffectiveMoveCount);
            Broker.Publish(new IneffectiveMoveMadeEvent(_counts[IneffectiveMoveCount]));
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        // Comes before the counts are cleared, because GetAttributes would throw on the missing
        // entries.
        AnalyticsManager.RemoveAttributeHandler(this);
        _counts.Clear();
    }

    private void InitializeMetrics(LevelData level, LevelInputData input)
    {
        var isLeague = input.LevelInfo.Mode == LevelMode.ChampionsLeague;
        Array.ForEach(Counters, name => SetMetric(name, 0));
        SetMetric(IsChampionsLeagueLevel, isLeague ? 1 : 0);
        SetMetric(ChampionsLeagueLevel, isLeague ? input.LevelInfo.LevelNumber : -1);
        // The sign tells the modes apart: level 12 is sent as 12 in normal mode and as -12 in any
        // other.
        SetMetric(LevelNumber, input.LevelInfo.Mode == LevelMode.Normal ? level.Number : -level.Number);
        SetMetric(LevelVersion, level.Version);
        SetMetric(NumberOfTrial, input.TrialCount);
        SetMetric(InitialMove, Session.MoveCount);
        SetMetric(RemainingMove, Session.MoveCount);
        for (var index = 0; index < Math.Max(ReportedGoals, level.LevelGoals.Count); index++)
        {
            var goal = level.LevelGoals.ElementAtOrDefault(index);
            SetMetric($"{Keys.GoalType}{index + 1}", (int?)goal?.GoalType ?? -1);
            SetMetric(RemainingGoalOf(index), goal?.Count ?? -1);
        }

        foreach (var (special, unlock, metric) in PreLevelBoosters)
        {
            // A chosen booster counts only if it is unlocked. Without an unlock manager the
            // comparison with true fails, and the metric is 0.
            var isUsed =
                input.PreLevelBoosters.Exists(booster => booster.Type == special) && unlockManager?.IsUnlocked(unlock) == true;
            SetMetric(metric, isUsed ? 1 : 0);
        }

        // The values are 0 or 1, so the maximum is 1 as soon as one booster is used. It reads what
        // the loop above has just set.
        SetMetric(UseAnyPreLevelBooster, PreLevelBoosters.Max(booster => _counts[booster.Metric]));
        _levelStartTime = TimeHelper.ScreenOnTime;
    }

    private void WatchTheLevel()
    {
        Subscribe<GameStateChanged>(OnGameStateChanged);
        Subscribe<OutOfMovesPopupShown>(_ => IncreaseMetric(OutOfMovesNumber));
        Subscribe<ShuffledEvent>(_ => IncreaseMetric(ShuffleCount));
        Subscribe<RefreshMoveCountOnUIEvent>(message => CountMoves(MoveCount, message.UpdatedMoveCount));
        // Adds 1 for each time that extra moves are accepted, however many moves that brings.
        Subscribe<AddedExtraMoves>(message => CountMoves(CountOfAcceptedExtraMoves, message.UpdatedMoveCount));
        Subscribe<GoalChanged>(message =>
        {
            // A goal that changes makes the move effective, whatever kind of input led to it.
            _wasMoveEffective = true;
            SetMetric(RemainingGoalOf(message.Goal.Index), message.Goal.GoalsLeft);
        });
        Subscribe<BoosterUsedEvent>(message =>
        {
            // Set rather than increased, so it stays 1 after several boosters, and it also covers
            // a type that has no metric of its own.
            SetMetric(UseAnyInLevelBooster, 1);
            if (Boosters.TryGetValue(message.BoosterType, out var metric))
            {
                IncreaseMetric(metric);
            }
        });
        Subscribe<ValidInputEvent>(message =>
        {
            // Both tests depend on the order of the enum's values. An input that reaches Zezur but
            // not FireSpecialItem is effective only if a goal changes or a special item starts
            // before the tick. The flags are combined with what is already noted, so a later
            // message cannot clear them.
            _inputTaken |= message.InputsResultingAction >= InputsResultingAction.Zezur;
            _wasMoveEffective |= message.InputsResultingAction >= InputsResultingAction.FireSpecialItem;
        });
    }

    private void WatchSpecialItems()
    {
        // Looks the item up directly, so a special item whose id is missing from Specials would
        // throw here. Unknown combos, in contrast, are passed over.
        Subscribe<SpecialItemCreated>(message => IncreaseMetric(Specials[message.SpecialItem.Item.ObjectID].Create));
        Subscribe<ComboCreated>(
            message => Array.ForEach(Combos.GetValueOrDefault(message.ObjectID, []), name => IncreaseMetric(name)));
        Subscribe<SpecialItemStarted>(message =>
        {
            _wasMoveEffective = true;
            // The items of a combo are already counted through Combos when it is created, and
            // would otherwise count twice.
            if (!message.IsPartOfCombo && Specials.TryGetValue(message.ObjectID, out var special))
            {
                IncreaseMetric(special.Use);
            }
        });
        CountGesture<SpecialItemTapped>(TapSingleSpecial, () => _metrics.IsSpecialItemTapped = true);
        CountGesture<SpecialItemSwiped>(SwipeSingleSpecial, () => _metrics.IsSpecialItemSwiped = true);
        CountGesture<ComboTapped>(TapCombo, () => _metrics.IsComboTapped = true);
        CountGesture<ComboSwiped>(SwipeCombo, () => _metrics.IsComboSwiped = true);
    }

    /// <summary>
    /// Counts the gesture for this level, and marks it in _metrics as found. The action reads the
    /// field when it runs, so it reaches the object that Initialize has put there.
    /// </summary>
    private void CountGesture<TMessage>(string metric, Action remember) => Subscribe<TMessage>(_ =>
    {
        IncreaseMetric(metric);
        remember();
    });

    private void CountMoves(string metric, int movesLeft)
    {
        IncreaseMetric(metric);
        SetMetric(RemainingMove, movesLeft);
    }

    private void OnGameStateChanged(GameStateChanged message)
    {
        if (message.State == GameState.Started)
        {
            // Sent after Initialize has registered this system, so the event can carry the
            // starting values.
            AnalyticsManager.SendLevelAction(EventIdConstants.StartLevel, Session);
        }
        else if (message.State == GameState.Win)
        {
            levelSceneManager?.UpdateMetrics(_metrics);
        }
    }
}
