/*
 * Turns a parsed level file into the LevelData that the game plays, and throws a
 * LevelFormatException naming the place of the first problem it meets. The legend is read as the
 * builder is constructed; Build then checks the plain fields, paints the rows and overlays into
 * one shared grid and gives the entry cells their spawners. Goals, markers and pools are read
 * after that, as markers and pools depend on the painted cells. Obstacle and supply checks come
 * last because they need the finished level. The grid and the shape count are filled as it goes,
 * so a builder serves for one Build.
 */
using System.Diagnostics.CodeAnalysis;
using Kelbrine.Config;
using Kelbrine.Services;
using Kelbrine.Tutorials;

namespace Kelbrine.Gameplay;

/// <summary>Builds the definition of a level from its file, and refuses one that could not be played.</summary>
internal sealed class LevelBuilder(LevelFile file, string fileName)
{
    private const string AllSpawners = "*";
    private static readonly string MovesProblem = $"a level has from 1 to {LevelFile.MostMoves} moves";

    /// <summary>
    /// Its constructor already refuses bad groups and legend entries, so these are reported before
    /// anything that Build checks.
    /// </summary>
    private readonly LevelLegend _legend = new(file, fileName);
    private readonly DesignGrid _grid = new();
    private int _shapeCount;

    public LevelData Build(bool checkGoals)
    {
        Require(file.Number >= 0, "number", "a level's number is not below 0");
        Require(file.Moves is > 0 and <= LevelFile.MostMoves, "moves", MovesProblem);
        // "and" binds tighter than "or": null passes, and a number has to be from 1 to the most.
        Require(file.ChampionsMoves is null or > 0 and <= LevelFile.MostMoves, "championsMoves", MovesProblem);
        // The serializer turns any whole number into an enum value, so one without a name has to
        // be caught here.
        Require(
            Enum.IsDefined(file.Difficulty) && Enum.IsDefined(file.DynamicDifficulty), "difficulty", "there is no such class");
        var limits = ReadLimits();
        CheckGroups(limits);
        PaintGrid();
        SetSpawners();

        var level = new LevelData
        {
            Guid = file.Guid ?? fileName,
            Number = file.Number,
            Version = file.Version,
            IsSnapshot = file.Snapshot,
            TestGroup = file.TestGroup,
            Difficulty = file.Difficulty,
            DynamicDifficulty = file.DynamicDifficulty,
            MoveCount = file.Moves,
            IsIncludedChampionsLeague = file.ChampionsMoves is not null,
            ChampionsLeagueMoveCount = file.ChampionsMoves ?? file.Moves,
            LevelGoals = ReadGoals(),
            LevelConstraints = limits,
            GroupBrushes = [.. _legend.Groups.Values],
            Grid = _grid,
            TutorialComponents = new TutorialComponents { CoordinateAndComponentHolder = [.. file.Forms.Select(ReadMarker)] },
            Tutorials = new TutorialReader(file, fileName).Read(),
            RequiredPoolkeys = FindPools(),
        };

        foreach (var at in Coordinates())
        {
            if (ObstacleChecks.FindProblem(level, at) is { } problem)
            {
                throw new LevelFormatException(PlaceOf("rows", at), problem);
            }
        }

        // Without the check the loop runs over an empty list, and a level that cannot be won still
        // builds.
        foreach (var (goal, count) in checkGoals ? level.LevelGoals : [])
        {
            var supply = CountSupply(goal);
            Require(supply >= count, $"goals.{goal}", $"the level asks for {count} but can produce only {supply}");
        }

        return level;
    }

    /// <summary>
    /// A listed yield takes the place of the template's own goal type and is not added to it: a
    /// template of the goal's type that lists 3 counts as 3, one that lists nothing for the goal as
    /// 1, and any other as 0.
    /// </summary>
    private static double Yield(GamePlayCube template, GoalType goal) => template.GeneratableGoals
        .FirstOrDefault(yield => yield.GoalType == goal, new GeneratableGoal(goal, template.GoalType == goal ? 1 : 0))
        .GoalCount;

    private static string KeyOf(BoardCoordinate at) => $"{at.X},{at.Y}";

    /// <summary>
    /// Callers build the message before the condition is tested, so its text must also work when
    /// nothing is wrong.
    /// </summary>
    private void Require([DoesNotReturnIf(false)] bool condition, string field, string problem)
    {
        if (!condition)
        {
            throw new LevelFormatException($"{fileName}, {field}", problem);
        }
    }

    private IEnumerable<BoardCoordinate> Coordinates() =>
        Enumerable.Range(0, _grid.Cells.Length).Select(_grid.GetBoardCoordinate);

    /// <summary>
    /// Cells count up from the bottom and rows down from the top: on a board 9 high, y 0 is row 9
    /// and y 8 is row 1. The grid's height must be set before this is used.
    /// </summary>
    private string PlaceOf(string field, BoardCoordinate at) =>
        $"{fileName}, {field}: row {_grid.Height - at.Y}, column {at.X + 1}, cell {at}";

    private List<LevelGoalData> ReadGoals()
    {
        Require(file.Goals.Count > 0, "goals", "a level needs at least one goal");
        var goals = new List<LevelGoalData>();
        foreach (var (name, count) in file.Goals)
        {
            var kind = LegendTerm.ParseName<GoalType>(name) ?? GoalType.None;
            Require(kind != GoalType.None, $"goals.{name}", "there is no such goal");
            // Names are read in any case, so two keys that differ only in case mean the same goal,
            // and the second is refused.
            Require(count > 0 && !goals.Exists(goal => goal.GoalType == kind), $"goals.{name}", "a goal needs one count above 0");
            goals.Add(new LevelGoalData(kind, count));
        }

        return goals;
    }

    private List<ItemCountConstraint> ReadLimits()
    {
        var limits = new List<ItemCountConstraint>();
        foreach (var (name, range) in file.Limits)
        {
            var kind = LegendTerm.ParseName<ObjectIDs>(name) ?? ObjectIDs.None;
            Require(kind != ObjectIDs.None, $"limits.{name}", "there is no such object kind");
            // [2, 5] and [3, 3] pass; [5, 2], [-1, 4] and [3] do not. The pattern also ensures the
            // two entries that are read below.
            var isSound = range is [>= 0 and var min, var max] && min <= max && !limits.Exists(limit => limit.ObjectID == kind);
            Require(isSound, $"limits.{name}", "a kind needs one pair of a least and a most");
            limits.Add(new ItemCountConstraint(kind, range[0], range[1]));
        }

        return limits;
    }

    private void CheckGroups(List<ItemCountConstraint> limits)
    {
        foreach (var (name, group) in _legend.Groups)
        {
            // Any limit on an item's kind rules it out here, however high its most is.
            var canAlwaysDraw = group.GetGamePlayCubes()
                .Exists(item => !GroupBrush.IsLimitedByGoal(item) && !limits.Exists(limit => limit.ObjectID == item.ObjectID));
            Require(canAlwaysDraw, $"groups.{name}", "a group needs a choice that no goal or limit can use up");
        }
    }

    private void PaintGrid()
    {
        // A symbol is one char, so a character that takes two, outside the basic plane, would pass for two cells.
        foreach (var (field, rows) in file.Overlays.Index().Select(overlay => ($"overlays[{overlay.Index}]", overlay.Item)).Prepend(("rows", file.Rows)))
        {
            foreach (var (index, row) in rows.Index())
            {
                // Characters before the first wide one take one char each, so its index is also
                // its column. When there is none, the default rune has the value 0.
                var (column, wide) = row.EnumerateRunes().Index().FirstOrDefault(rune => !rune.Item.IsBmp);
                Require(wide.Value == 0, $"{field}: row {index + 1}, column {column + 1}", $"'{wide}' is not a symbol that a level can use");
            }
        }

        (_grid.Width, _grid.Height) = (file.Rows.FirstOrDefault()?.Length ?? 0, file.Rows.Count);
        Require(
            _grid is { Width: > 0 and <= BoardSortingOrders.MaxBoardWidth, Height: <= BoardSortingOrders.MaxBoardHeight },
            "rows",
            $"a board is from 1 by 1 to {BoardSortingOrders.MaxBoardWidth} by {BoardSortingOrders.MaxBoardHeight} cells, "
            + $"not {_grid.Width} by {_grid.Height}");
        // Coordinates counts the grid's cells, so they have to be laid out after the size is known
        // and before any painting.
        _grid.InitializeCells(null, fillAllCells: false);

        PaintRows(file.Rows, "rows", isOverlay: false);
        foreach (var (index, overlay) in file.Overlays.Index())
        {
            PaintRows(overlay, $"overlays[{index}]", isOverlay: true);
        }

        // Runs after all overlays, since an obstacle may come from a later layer than the cell
        // under it.
        foreach (var at in Coordinates())
        {
            var cell = _grid.Cells[_grid.GetCellIndex(at)];
            if (cell.AboveBrushes.Count == 0 && cell.BelowBrush is null)
            {
                continue;
            }

            if (cell.Brush is BlockingBrush || LevelLegend.IsVoid(file.Rows[^(at.Y + 1)][at.X]))
            {
                throw new LevelFormatException(PlaceOf("rows", at), "an obstacle leaves the board");
            }

            // An obstacle on a cell that nothing else painted still needs a cell of the board
            // beneath it.
            cell.Brush ??= new EmptyBrush();
        }

        Require(_grid.Cells.Any(cell => cell.GetCellType() == CellType.GameArea), "rows", "the board has no playable cell");
    }

    private void PaintRows(List<string> rows, string field, bool isOverlay)
    {
        Require(rows.Count == _grid.Height, field, $"there are {rows.Count} rows, not {_grid.Height}");
        foreach (var (index, row) in rows.Index())
        {
            Require(row.Length == _grid.Width, $"{field}: row {index + 1}", $"the row has {row.Length} cells, not {_grid.Width}");
        }

        // Y 0 reads the last row. The checks above keep the index within each row.
        char SymbolAt(BoardCoordinate at) => rows[^(at.Y + 1)][at.X];
        // Touching cells with the same symbol form one shape, and separate ones a shape each. In
        // an overlay '.' lets the lower layer stand, while in the rows it is painted like any
        // other symbol.
        var patches = Coordinates()
            .Where(at => !LevelLegend.IsVoid(SymbolAt(at)) && !(isOverlay && SymbolAt(at) == '.'))
            .GetConnectedGroups((a, b) => a.IsNeighbour(b) && SymbolAt(a) == SymbolAt(b));
        foreach (var patch in patches)
        {
            // The count runs on through the rows and overlays, so no two shapes of a level share a
            // number.
            var shape = new LevelShape(++_shapeCount, patch, _grid, at => PlaceOf(field, at));
            foreach (var paint in _legend.Resolve(SymbolAt(patch[0]), PlaceOf(field, shape.Cells[0])))
            {
                paint.Apply(shape);
            }
        }
    }

    private void SetSpawners()
    {
        var unused = file.Spawners.Keys.Where(key => key != AllSpawners).ToList();
        foreach (var at in Coordinates().Where(_grid.IsSpawningCell))
        {
            // The most specific key wins: for the cell 3,8 that is "3,8", then "3", then "*". With
            // none of them the cell spawns from "?", the first group.
            string[] keys = [KeyOf(at), $"{at.X}", AllSpawners];
            // A key counts as used once it fits an entry cell, even if a more specific key wins
            // there. What is left fits no entry cell.
            unused.RemoveAll(keys.Contains);
            var key = keys.FirstOrDefault(file.Spawners.ContainsKey, AllSpawners);
            var symbols = file.Spawners.GetValueOrDefault(key, "?");
            _grid.Cells[_grid.GetCellIndex(at)].SpawnerBrushes =
                [.. symbols.Select(symbol => ReadSpawner(symbol, $"spawners.{key}"))];
        }

        Require(unused.Count == 0, $"spawners.{unused.FirstOrDefault()}", "items cannot enter the board there");
    }

    private IBrush ReadSpawner(char symbol, string field)
    {
        // A symbol with several terms, or one whose term is a shape, gives no brush here and is
        // refused.
        var brush = _legend.Resolve(symbol, $"{fileName}, {field}") is [var only] ? only.Brush : null;
        Require(brush is (GroupBrush or GridObjectBrush) and { IsValidSpawner: true }, field, $"'{symbol}' cannot fall");
        return brush;
    }

    private TutorialComponent ReadMarker(KeyValuePair<string, ObjectIDs> form)
    {
        // Keys are compared as text, so "03,1" finds no cell. The fallback lies off the board.
        var at = Coordinates().FirstOrDefault(at => KeyOf(at) == form.Key, new BoardCoordinate(-1, -1));
        // A group passes only if all its items are cubes. The pattern for at least one item is
        // needed because TrueForAll is true for an empty list.
        var isCube = _grid.GetCell(at) is { AboveBrushes: [], Brush: { } brush }
            && brush.GetGamePlayCubes() is [_, ..] items
            && items.TrueForAll(item => item.ObjectID.IsCube());
        Require(isCube && form.Value.IsSpecialItem(), $"forms.{form.Key}", "this needs an open cube and a special item");
        return new PrefixedSITutorial(form.Value, at.Vector2Int);
    }

    private List<PoolKey> FindPools()
    {
        var pools = _grid.Cells.SelectMany(cell => cell.GetGamePlayCubes())
            .SelectMany(template => template.DependentPools.Prepend(template.PoolKey))
            .Union(file.Pools)
            .ToList();
        // The list grows while it is walked, so pools of pools are followed too: if A needs B and
        // B needs C, [A] becomes [A, B] and then [A, B, C]. Except leaves out pools already
        // listed, so a circle of dependencies ends.
        for (var i = 0; i < pools.Count; i++)
        {
            pools.AddRange([.. BoardCatalogue.Instance.GetCubeData(pools[i])?.DependentPools.Except(pools) ?? []]);
        }

        return pools;
    }

    /// <summary>The most units of a goal that the level could ever yield.</summary>
    private double CountSupply(GoalType goal)
    {
        // A group may draw any of its items, so its best one counts. No brush or no items give 0.
        double Best(IBrush? brush) =>
            brush?.GetGamePlayCubes().Select(template => Yield(template, goal)).DefaultIfEmpty().Max() ?? 0;

        // The last spawner repeats without end, so a yield from it makes the supply infinite.
        // Otherwise each brush counts once: four cells that yield 1 each supply 4, and a goal of 5
        // is refused.
        return _grid.Cells.Sum(cell => Best(cell.SpawnerBrushes.LastOrDefault()) > 0
            ? double.PositiveInfinity
            : cell.GetAllBrushes(includeSpawners: true).Sum(Best));
    }
}
