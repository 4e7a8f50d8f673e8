/*
 * Builds the playable definition of each scripted step from its short form in the level file. Read
 * takes the steps in file order; ReadStep turns a step and its chain of Else variants into one
 * tutorial. For each variant ReadOptions checks that it asks for one action at most, ReadAction or
 * the Fire case makes the option, and Dress adds holes, arrows and panel. Bad input surfaces as a
 * FormatException, which ReadStep rethrows with the file name and the step's index.
 */
using System.Diagnostics.CodeAnalysis;
using Kelbrine.Config;
using Kelbrine.Gameplay;

namespace Kelbrine.Tutorials;

/// <summary>Turns the short steps of a level file into their definitions, and refuses one that could not be played.</summary>
internal sealed class TutorialReader(LevelFile file, string fileName)
{
    /// <summary>From the highest uncovered cell to the middle of the panel, in cells.</summary>
    private const float PanelClearance = 2.1f;
    private const float ButtonClearance = 0.6f;
    private const float ArrowClearance = 0.5f;

    /// <summary>In the order of <see cref="ObjectIDs"/>.</summary>
    private const string CubeSymbols = "rbgypo";

    private static readonly Dictionary<string, Vector2Int> Directions = new()
    {
        ["up"] = Vector2Int.Up,
        ["down"] = Vector2Int.Down,
        ["left"] = Vector2Int.Left,
        ["right"] = Vector2Int.Right,
    };

    private readonly LevelCells _cells = new(file);

    public TutorialCollection Read() => new() { StaticTutorials = [.. file.Tutorials.Select(ReadStep)] };

    private static void Require([DoesNotReturnIf(false)] bool condition, string problem)
    {
        if (!condition)
        {
            throw new FormatException(problem);
        }
    }

    /// <summary>
    /// Cuts at the first space only: "2,3 4,3 up" gives "2,3" and "4,3 up", and a text without a
    /// space gives an empty second part.
    /// </summary>
    private static (string First, string Others) Split(string text) =>
        text.Split(' ', 2) is [var first, var others] ? (first, others) : (text, "");

    /// <summary>
    /// The zero value is refused as well as an unknown name, so a BoosterType less one cannot come
    /// out as -1.
    /// </summary>
    private static T Named<T>(string word) where T : struct, Enum =>
        LegendTerm.ParseName<T>(word) is { } value && !value.Equals(default(T))
            ? value
            : throw new FormatException($"\"{word}\" is no {typeof(T).Name}");

    private static TutorialOption Select(int index) => new()
    {
        WhenToFinish = TutorialWhenToFinish.BoosterSelected,
        BoosterSelectedIndex = index,
        TutorialPartPositionPairs =
            [new(TutorialParts.Hand, PositionTypes.Booster) { BoosterIndex = index, HandAnimBool = TutorialBase.HandIsTapping }],
    };

    private static TutorialOption Tap(List<Vector2Int> cells) => new()
    {
        TapAreas = cells,
        TutorialPartPositionPairs = [.. cells.Take(1).Select(cell => TutorialPartPositionPair.HandOn(cell))],
    };

    private static TutorialOption Rockets(string text)
    {
        var (way, number) = Split(text);
        var count = 0;
        // A reset passes without a count, which then stays 0; any other word needs a whole number
        // above 0.
        Require(way == "reset" || (int.TryParse(number, out count) && count > 0), "rockets needs a direction and a count");
        var type = way == "reset" ? LineBreakerOverrideType.Reset : Named<LineBreakerOverrideType>($"Always{way}");
        return new()
        {
            WhenToFinish = TutorialWhenToFinish.OverrideLineBreakerProbability,
            TutorialLineBreakerData = new(type, count),
        };
    }

    private static IEnumerable<TutorialPartPositionPair> Speech(TutorialStepFile step, TutorialOption option)
    {
        if (step.Goals)
        {
            yield return new(TutorialParts.Arrow, PositionTypes.GoalHud);
        }

        if (step.Say is null)
        {
            yield break;
        }

        var hasButton = option.WhenToFinish is TutorialWhenToFinish.Button or TutorialWhenToFinish.ButtonWithTap;
        var clearance = PanelClearance + (hasButton ? ButtonClearance : 0) + (step.Point is null ? 0 : ArrowClearance);
        // A given Panel row is used as it is. Otherwise the highest uncovered cell counts: at Y 4,
        // with button and arrow, the row is 4 + 2.1 + 0.6 + 0.5 = 7.2. With no uncovered cell Max
        // gives null, and the panel goes by the goal arrow, or gets no position type.
        var row = step.Panel ?? option.UnmaskAreas.Max(cell => (int?)cell.Y) + clearance;
        var position = row is not null ? PositionTypes.BoardCoordinate : step.Goals ? PositionTypes.Arrow : PositionTypes.None;
        yield return new(TutorialParts.Panel, position)
        {
            Coordinate = new Vector2(0, row ?? 0),
            LocalizationKey = step.Say,
            ShowCompleteButton = hasButton,
        };
    }

    private StaticTutorial ReadStep(TutorialStepFile step, int index)
    {
        try
        {
            StaticTutorial tutorial = index == 0 ? new LevelStartTutorial() : new AfterPreviousTutorial();
            (tutorial.ActivationDelay, tutorial.HighlightGoals) = (step.Delay, step.Goals);
            (tutorial.InputDelayAfterActivation, tutorial.InputDelayAfterFinish) = (step.LockAfterShowing, step.LockAfterFinish);
            // Else variants become further options of the same tutorial, in the order written; the
            // delay and the locks come from the outermost step alone.
            for (var variant = step; variant is not null; variant = variant.Else)
            {
                // ReadOptions may return a lazy query; AddRange runs it here, inside the try, so
                // its errors get the file name too.
                tutorial.TutorialOptions.AddRange(ReadOptions(variant));
            }

            // OnlyOption is set just by WithCondition, for a variant without If, so a Fire in the
            // first step needs an Else of that kind.
            var startsBlind = index == 0
                || tutorial.WhenToFinish is TutorialWhenToFinish.BoosterSelected or TutorialWhenToFinish.BoosterActivated;
            Require(
                !startsBlind || tutorial.TutorialOptions.Exists(option => option.OnlyOption),
                "the first step and those of boosters need a variant that does not depend on the board");
            return tutorial;
        }
        catch (FormatException error)
        {
            throw new LevelFormatException($"{fileName}, tutorials[{index}]", error.Message);
        }
    }

    private IEnumerable<TutorialOption> ReadOptions(TutorialStepFile step)
    {
        object?[] actions = [step.Tap, step.Fire, step.Swipe, step.Combine, step.Select, step.Use, step.Rockets, step.Shuffle];
        Require(actions.Count(action => action is not null) <= 1, "a step asks for one thing only");
        // Fire on "2,3 3,3" gives two options, each chosen when a special item lies on its own
        // cell; the other actions give one.
        if (step.Fire is null)
        {
            return [Dress(step, WithCondition(ReadAction(step), step.If))];
        }

        // Where a special item comes to rest depends on which cube was tapped: one option for each place.
        return Some(step.Fire).Select(
            cell => Dress(step, Tap([cell]) with { OptionalityType = OptionalityTypes.IsSpecial, OptionalityAreas = [cell] }));
    }

    /// <summary>
    /// At most one action is set by now, so the order matters only for Say, which comes last
    /// because a step with an action may have a text too. Fire never gets here.
    /// </summary>
    private TutorialOption ReadAction(TutorialStepFile step) => step switch
    {
        { Tap: { } cells } => Tap(Some(cells)),
        { Swipe: { } swipe } => Swipe(swipe, isCombo: false),
        { Combine: { } swipe } => Swipe(swipe, isCombo: true),
        { Select: { } booster } => Select((int)Named<BoosterType>(booster) - 1),
        { Use: { } use } => Use(use),
        { Rockets: { } rockets } => Rockets(rockets),
        { Shuffle: { } rows } => Shuffle(rows),
        { Say: not null } => new() { WhenToFinish = TutorialWhenToFinish.Button },
        _ => throw new FormatException("a step needs an action or a text"),
    };

    private List<Vector2Int> Some(string text) =>
        _cells.Read(text) is [_, ..] cells ? cells : throw new FormatException("a cell is missing");

    /// <summary>
    /// "2,3 right" uncovers 2,3 and 3,3 and takes the swipe from either side; a combo also lets
    /// both cells be tapped.
    /// </summary>
    private TutorialOption Swipe(string text, bool isCombo)
    {
        var (cell, way) = Split(text);
        Require(Directions.TryGetValue(way, out var direction), $"\"{way}\" is no direction");
        var from = Some(cell)[0];
        // The neighbour may be a void or lie off the board, and then the step is refused.
        var to = _cells.Require(from + direction);
        return new()
        {
            WhenToFinish = isCombo ? TutorialWhenToFinish.ComboSwipeAndTap : TutorialWhenToFinish.SISwipe,
            UnmaskAreas = [from, to],
            TapAreas = isCombo ? [from, to] : [],
            SwipeAreas = [new(from, direction), new(to, -direction)],
            TutorialPartPositionPairs = [TutorialPartPositionPair.HandOn(from, direction)],
        };
    }

    private TutorialOption Use(string text)
    {
        var (name, cells) = Split(text);
        var booster = Named<BoosterType>(name);
        var index = (int)booster - 1;
        // A shuffle has no target cell, so the hand points at its button in the HUD; the others
        // must name cells to tap.
        var aim = booster == BoosterType.Shuffle ? Select(index) : Tap(Some(cells));
        return aim with { WhenToFinish = TutorialWhenToFinish.BoosterActivated, BoosterActivatedIndex = index };
    }

    private TutorialOption Shuffle(List<string> rows)
    {
        // Sorted, so that two boards compare equal when they hold the same number of each cube,
        // wherever these lie.
        static IEnumerable<char> Cubes(List<string> board) => string.Concat(board).Where(CubeSymbols.Contains).Order();
        // Masks the cubes, so that the rest must match place by place: "rb#" and "br#" both give
        // "??#".
        static IEnumerable<string> Frame(List<string> board) =>
            board.Select(row => string.Concat(row.Select(symbol => CubeSymbols.Contains(symbol) ? '?' : symbol)));
        // Equal frames also mean equal sizes, which keeps the lookups below in range. A question
        // mark already in the rows would look like a masked cube, hence its separate check.
        Require(
            Frame(rows).SequenceEqual(Frame(file.Rows)) && Cubes(rows).SequenceEqual(Cubes(file.Rows))
            && !rows.Exists(row => row.Contains('?')),
            "a shuffle needs the rows of the board with the same cubes in other places, and none at random");

        // Any cube may be the origin of its group's special item; the one nearest to the middle comes first.
        var middle = new Vector2(rows[0].Length - 1, rows.Count - 1) / 2;
        // The place in CubeSymbols plus 1 is the ID: b gives 2, while a symbol that is no cube
        // gives -1 + 1 = 0 and is dropped as None.
        var targets = _cells.Read(LevelCells.All)
            .Select(cell => new TargetData(cell, (ObjectIDs)(CubeSymbols.IndexOf(rows[^(cell.Y + 1)][cell.X]) + 1), true))
            .Where(target => target.ID != ObjectIDs.None)
            .OrderBy(target => Vector2.Distance(target.Coordinate, middle))
            .ToList();
        return new()
        {
            WhenToFinish = TutorialWhenToFinish.OverrideNextBooster,
            TutorialOverrideNextBoosterData = new(BoosterType.Shuffle, () => new TutorialShuffleBooster(targets)),
        };
    }

    private TutorialOption WithCondition(TutorialOption option, string? condition)
    {
        if (condition is null)
        {
            return option with { OnlyOption = true };
        }

        // The first word is "special" or the name of a Color; the rest names the cells to examine,
        // at least one.
        var (what, cells) = Split(condition);
        option = option with { OptionalityAreas = Some(cells) };
        return what == "special"
            ? option with { OptionalityType = OptionalityTypes.IsSpecial }
            : option with { OptionalityType = OptionalityTypes.AllSameColor, OptionalityColor = Named<Color>(what) };
    }

    /// <summary>Adds to an action what the step shows and says.</summary>
    private TutorialOption Dress(TutorialStepFile step, TutorialOption option)
    {
        var pointed = _cells.Read(step.Point);
        // A Show of "*" sets the flag and also uncovers each playable cell, which puts an
        // automatic panel above the highest of them. The option is replaced before Speech reads
        // its holes and its way to finish.
        option = option with
        {
            WhenToFinish = step.Finish ?? option.WhenToFinish,
            UnmaskAllBoard = step.Show == LevelCells.All,
            TutorialIsForUnderlayerItem = step.Under,
            UnmaskAreas = [.. option.UnmaskAreas.Union(option.TapAreas).Union(_cells.Read(step.Show)).Union(pointed)],
        };
        Require(Enum.IsDefined(option.WhenToFinish), "there is no such way to finish");
        var arrows = pointed.Select(cell =>
            new TutorialPartPositionPair(TutorialParts.DownArrow, PositionTypes.BoardCoordinate) { Coordinate = cell });
        return option with
        {
            TutorialPartPositionPairs = [.. Speech(step, option), .. arrows, .. option.TutorialPartPositionPairs],
        };
    }
}
