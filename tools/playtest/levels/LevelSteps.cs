/*
 * Lets a playtest script tap a cell, swipe from a cell or have a bot finish the level, and adds
 * the open level's state to a dump. The level is looked up afresh through Find each time, so
 * nothing is remembered between steps. A step fails with StepFailedException when no level is
 * open, whereas the dump just leaves its fields out.
 */
using Kelbrine.Gameplay;

namespace Kelbrine.Playtest;

/// <summary>The script steps and the dump fields of an open level.</summary>
public sealed class LevelSteps : IStepSource, IDumpSection
{
    /// <summary>
    /// Board rows count upward from the bottom, so up adds to y. Keys are matched by case, so "Up"
    /// is refused.
    /// </summary>
    private static readonly Dictionary<string, Vector2Int> Directions = new()
    {
        ["up"] = new(0, 1),
        ["down"] = new(0, -1),
        ["left"] = new(-1, 0),
        ["right"] = new(1, 0),
    };

    public IEnumerable<ScriptStep> Steps => [new("tap-cell", TapCell), new("swipe-cell", SwipeCell), new("play", (driver, _) => Play(driver))];

    /// <summary>The level that is open, if one is.</summary>
    public static LevelDriver? Find(GameDriver driver) =>
        Stage.Scenes.OfType<SessionScene>().FirstOrDefault(scene => scene.Session is { State: not GameState.Disposing }) is { } scene
            ? new LevelDriver(driver.Host, scene)
            : null;

    /// <summary>Lets the goal bot play the open level to its end.</summary>
    public static string Play(GameDriver driver)
    {
        var level = Require(driver);
        var outcome = BotPlay.ToTheEnd(level, new GoalBot(level));
        // Only the stuck outcome fails the step, with the leaks as a clue to what is holding the
        // board; any other outcome goes back to the caller.
        return outcome == BotPlay.Stuck ? throw new StepFailedException($"the level is stuck: {string.Join(", ", level.FindLeaks())}") : outcome;
    }

    public void Write(GameDriver driver, IDictionary<string, object?> fields)
    {
        if (Find(driver) is not { } level)
        {
            return;
        }

        fields["moves"] = level.Session.MoveCount;
        fields["goals"] = level.Session.RequireSystem<IGoalSystem>().GetLevelGoals().ToDictionary(goal => goal.Id, goal => goal.GoalsLeft);
        fields["board"] = level.Board.Where(cell => cell.IsGameArea).Select(cell => new
        {
            cell.Coordinate.X,
            cell.Coordinate.Y,
            Items = cell.AllItems.Select(item => new { Kind = item.ObjectID, Health = item.MainComponent.CurrentHealth }).ToList(),
        }).ToList();
    }

    private static LevelDriver Require(GameDriver driver) => Find(driver) ?? throw new StepFailedException("no level is open.");

    private static void TapCell(GameDriver driver, string arguments)
    {
        var (level, x, y, _) = Locate(driver, arguments, words: 2);
        level.Tap(x, y);
    }

    private static void SwipeCell(GameDriver driver, string arguments)
    {
        var (level, x, y, word) = Locate(driver, arguments, words: 3);
        // "3 4 up" drags from cell (3, 4) to (3, 5); Locate has checked the first of the two only.
        level.Swipe(x, y, Directions.TryGetValue(word, out var direction) ? direction : throw new StepFailedException($"\"{word}\" is no direction."));
    }

    private static (LevelDriver Level, int X, int Y, string Last) Locate(GameDriver driver, string arguments, int words)
    {
        var (level, parts) = (Require(driver), arguments.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        // The length test comes first because it guards the indexing, and the bounds test last
        // because it needs both numbers. For a tap, Last is just the y again and goes unused; for
        // a swipe it is the direction word.
        return parts.Length == words && int.TryParse(parts[0], out var x) && int.TryParse(parts[1], out var y) && level.Board.CheckBounds(x, y)
            ? (level, x, y, parts[^1])
            : throw new StepFailedException($"\"{arguments}\" is not a cell of the board.");
    }
}
