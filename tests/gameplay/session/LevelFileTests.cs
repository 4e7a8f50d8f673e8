/*
 * Follows a level from its JSON text to a playable board and on to the collection that levels are
 * picked from. LevelFile.Parse reads the text and ToLevel builds the grid, brushes, goals and
 * tutorials; a refusal is a LevelFormatException. Several tests vary the one valid text in Sound,
 * so a refusal points to the changed field. When a collection is loaded, a bad file is logged and
 * left out instead of stopping the load.
 */
using Kelbrine.Config;
using Kelbrine.Services;
using Newtonsoft.Json.Linq;

namespace Kelbrine.Gameplay.Tests;

public sealed class LevelFileTests
{
    /// <summary>
    /// Rows are listed from the top, so (0, 0) is the first symbol of the last row. There are two
    /// crates, just what the ObstacleStatic goal wants, and the group offers no green; some
    /// refusals below depend on that. The number entry is also removed by its exact text in another
    /// test.
    /// </summary>
    private const string Sound = """
        {
          "number": 7, "version": 12, "difficulty": "Hard", "moves": 20, "championsMoves": 18,
          "goals": { "Red": 30, "ObstacleStatic": 2 },
          "groups": { "any": { "red": 1, "blue": 2 } },
          "legend": { "c": "crate health=2", "n": "net" },
          "rows": ["-???", "?#??", "??cc"],
          "overlays": [["....", "..n.", "...."]],
          "tutorials": [{ "show": "c", "say": "tutorials.level.crate" }]
        }
        """;

    [Fact]
    public void ASoundFileBecomesALevel()
    {
        var level = LevelFile.Parse(Sound, "seven.json").ToLevel("seven.json");
        var grid = level.Grid;

        Assert.Equal(("0007_v012", LevelType.Hard, 18), (level.Id, level.Difficulty, level.ChampionsLeagueMoveCount));
        Assert.Equal([new(GoalType.Red, 30), new LevelGoalData(GoalType.ObstacleStatic, 2)], level.LevelGoals);
        Assert.Equal((CellType.Void, CellType.Blocked), (grid.GetCell(0, 2)!.GetCellType(), grid.GetCell(1, 1)!.GetCellType()));
        Assert.Same(level.GroupBrushes[0], grid.GetCell(0, 0)!.Brush);
        Assert.Single(grid.GetCell(2, 1)!.AboveBrushes);
        // A spawner stands at the top of each unbroken stretch of open cells. Column 0 has it at
        // (0, 1), under the void cell; column 1 has two, at (1, 2) and at (1, 0) below the blocked
        // cell. Indices run row by row from the bottom, which gives this order.
        Assert.Equal(
            [new(1, 0), new(0, 1), new(1, 2), new(2, 2), new BoardCoordinate(3, 2)],
            Enumerable.Range(0, 12).Where(i => grid.Cells[i].SpawnerBrushes.Count > 0).Select(grid.GetBoardCoordinate));
        // Blue is named only in the group, so cubes that are merely drawable must be found as
        // well.
        Assert.Superset(new HashSet<PoolKey> { PoolKey.Blue, PoolKey.ObstacleStatic }, level.RequiredPoolkeys.ToHashSet());
        Assert.Single(level.Tutorials.StaticTutorials);
    }

    /// <summary>
    /// Messages count rows and columns from 1 at the top, but cells from 0 at the bottom: the 'Z'
    /// in row 2, column 4 is cell (3, 1). The symbol written as \U0001F9CA takes two chars in a
    /// string yet counts as one column. Limits on both red and blue leave the group no choice that
    /// is always open, and neither does a group of donuts alone, which are drawn only for a goal.
    /// </summary>
    [Theory]
    [InlineData("movez", "3", "movez")]
    [InlineData("moves", "0", "moves: a level has from 1")]
    [InlineData("moves", "'many'", "moves")]
    [InlineData("moves", "'19'", "moves: \"19\" is not a whole number")]
    [InlineData("moves", "1.5", "moves: 1.5 is not a whole number")]
    [InlineData("moves", "1000", "moves: a level has from 1 to 999 moves")]
    [InlineData("moves", "2147483647", "moves: a level has from 1 to 999 moves")]
    [InlineData("championsMoves", "1000", "championsMoves: a level has from 1 to 999")]
    [InlineData("number", "-1", "number: a level's number is not below 0")]
    [InlineData("number", "'7'", "number: \"7\" is not a whole number")]
    [InlineData("goals", "{ 'Red': 2.5 }", "goals.Red: 2.5 is not a whole number")]
    [InlineData("limits", "{ 'Blue': [0, '9'] }", "limits.Blue[1]: \"9\" is not")]
    [InlineData("rows", "['????', '?\U0001F9CA??', '??cc']", "rows: row 2, column 2: '\U0001F9CA' is not a symbol")]
    [InlineData("overlays", "[['....', '....', '...\U0001F9CA']]", "overlays[0]: row 3, column 4")]
    [InlineData("difficulty", "'Nasty'", "difficulty")]
    [InlineData("rows", "['????', null]", "rows[1]")]
    [InlineData("rows", "['????', '???', '??cc']", "rows: row 2")]
    [InlineData("rows", "['????', '???Z', '??cc']", "row 2, column 4, cell (3, 1): the symbol 'Z'")]
    [InlineData("rows", "['??????????']", "not 10 by 1")]
    [InlineData("rows", "['?','?','?','?','?','?','?','?','?','?','?','?','?']", "not 1 by 13")]
    [InlineData("rows", "[]", "rows")]
    [InlineData("tutorials", "[{ 'tap': '0,2' }]", "tutorials[0]: \"0,2\" names no cell")]
    [InlineData("tutorials", "[{ 'tap': '0,0' }, { 'swipe': '0,0 left' }]", "tutorials[1]: the board has no cell (-1, 0)")]
    [InlineData("tutorials", "[{ 'select': 'spoon' }]", "\"spoon\" is no BoosterType")]
    [InlineData("tutorials", "[{ 'fire': '*' }]", "does not depend on the board")]
    [InlineData("tutorials", "[{ 'tap': '0,0', 'select': 'hammer' }]", "one thing only")]
    [InlineData("tutorials", "[{ 'shuffle': ['-rrr', 'r#rr', 'rrcc'] }]", "the same cubes")]
    [InlineData("tutorials", "[{ 'show': 'c' }]", "an action or a text")]
    [InlineData("goals", "{}", "at least one goal")]
    [InlineData("goals", "{ 'Pink': 3 }", "goals.Pink")]
    [InlineData("goals", "{ 'Green': 3 }", "can produce only 0")]
    [InlineData("goals", "{ 'ObstacleStatic': 3 }", "can produce only 2")]
    [InlineData("groups", "{ 'any': { 'donut': 1 } }", "groups.any: a group needs a choice")]
    [InlineData("groups", "{ 'any': { 'red': 0 } }", "groups.any")]
    [InlineData("limits", "{ 'Red': [0, 9], 'Blue': [0, 9] }", "groups.any: a group needs a choice")]
    [InlineData("limits", "{ 'Red': [5] }", "limits.Red")]
    [InlineData("legend", "{ 'c': 'crate health=99', 'n': 'net' }", "legend.c: the health of crate")]
    [InlineData("legend", "{ 'c': 'crate helth=2', 'n': 'net' }", "no setting \"helth\"")]
    [InlineData("legend", "{ 'c': 'teapot', 'n': 'net' }", "teapot")]
    [InlineData("legend", "{ 'cc': 'crate' }", "cc")]
    [InlineData("legend", "{ 'c': 'cabinet', 'n': 'net' }", "cell (2, 0): the obstacle that starts here must fill 2 by 2")]
    [InlineData("legend", "{ 'c': 'crate', 'n': 'crate' }", "cell (2, 1): two things overlap")]
    [InlineData("overlays", "[['n...', '....', '....']]", "cell (0, 2): an obstacle leaves the board")]
    [InlineData("spawners", "{ '*': 'c' }", "'c' cannot fall")]
    [InlineData("spawners", "{ '3,0': 'r' }", "spawners.3,0")]
    [InlineData("forms", "{ '3,0': 'SpecialVertical' }", "forms.3,0")]
    public void AnUnplayableFileIsRefusedWithItsNameAndThePlace(string field, string value, string expected)
    {
        var json = JObject.Parse(Sound);
        // JToken.Parse accepts the single quotes of the cases. A name that Sound lacks is added,
        // which is how movez, limits, spawners and forms get in.
        json[field] = JToken.Parse(value);
        var refusal = Assert.Throws<LevelFormatException>(
            () => LevelFile.Parse(json.ToString(), "seven.json").ToLevel("seven.json"));
        Assert.StartsWith("seven.json", refusal.Message);
        Assert.Contains(expected, refusal.Message);
    }

    /// <summary>
    /// The message has to mention a line even for an empty text and for valid JSON that is an array
    /// instead of an object.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[1]")]
    [InlineData("{ \"moves\": ")]
    public void WhatIsNotALevelsJsonIsRefused(string text) =>
        Assert.Contains("line", Assert.Throws<LevelFormatException>(() => LevelFile.Parse(text, "seven.json")).Message);

    [Fact]
    public void EveryShippedLevelLoadsAndStandsAtItsNumber()
    {
        Assert.All(Content.List(LevelFiles.Folder, "*.json", recursive: true), path => LevelFiles.Load(path));
        // Index and number agree only if the numbers run from 1 without a gap.
        Assert.All(LevelFiles.LoadCollection().LevelMetadata, (level, index) => Assert.Equal(index + 1, level.Number));
    }

    [Fact]
    public void ACollectionLeavesOutWhatCannotBePlayedAndKeepsEveryOtherLevelAtItsNumber()
    {
        var folder = Directory.CreateTempSubdirectory().FullName;
        try
        {
            string Level(int number, int moves = 20)
            {
                var json = JObject.Parse(Sound);
                (json["number"], json["moves"]) = (number, moves);
                return json.ToString();
            }

            // There is no 0003, 0005 holds the number 6, 0007 breaks off in mid JSON and 0009 has
            // no number. 0002 is well named and numbered but has 0 moves, which comes out only
            // when it is built.
            File.WriteAllText(Path.Combine(folder, "0001.json"), Level(1));
            File.WriteAllText(Path.Combine(folder, "0002.json"), Level(2, moves: 0));
            File.WriteAllText(Path.Combine(folder, "0004.json"), Level(4));
            File.WriteAllText(Path.Combine(folder, "0005.json"), Level(6));
            File.WriteAllText(Path.Combine(folder, "0007.json"), "{ \"number\": ");
            File.WriteAllText(Path.Combine(folder, "0008.json"), Level(8));
            File.WriteAllText(Path.Combine(folder, "0009.json"), Sound.Replace("\"number\": 7,", ""));
            var said = new List<string>();
            void Listen(LogEntry entry) => said.Add($"{entry.Kind} {entry.Message}");
            // The event is static, so the listener is removed in the finally block; left attached,
            // it would go on hearing later tests.
            Log.Written += Listen;
            LevelCollection collection;
            bool[] builds;
            try
            {
                collection = LevelFiles.LoadCollection(folder);
                // CanBuild runs here, while the listener is attached, so its complaint about level
                // 2 is the last line heard.
                builds = [.. collection.LevelMetadata.Take(2).Select(LevelFiles.CanBuild)];
            }
            finally
            {
                Log.Written -= Listen;
            }

            Assert.Equal(8, collection.LevelMetadata.Count);
            // A number passes only if the entry found bears that number and comes from the file
            // named after it. 3, 5, 6 and 7 fail this; 2 passes although it cannot be built.
            Assert.Equal(
                [1, 2, 4, 8],
                Enumerable.Range(1, 8).Where(number => collection.GetLevelMetadata(number, "Default", false) is { } level
                    && level.Number == number && level.AssetReference.RuntimeKey.EndsWith($"{number:D4}.json", StringComparison.Ordinal)));
            Assert.Equal([true, false], builds);
            // The order is checked too: files left out, then missing numbers, then the failed
            // build of level 2. Numbers 5 and 7 are not called missing as well, since their files
            // were already reported.
            Assert.Collection(
                said,
                line => Assert.Matches("^Error A level is left out: .*0005.json, number: the file of level 6 is named 0006.json", line),
                line => Assert.Matches("^Error A level is left out: .*0007.json: .*line 1", line),
                line => Assert.Matches("^Error A level is left out: .*0009.json, number: a level of the game needs its number", line),
                line => Assert.Matches("^Error Level 3 is missing", line),
                line => Assert.Matches("^Error Level 6 is missing", line),
                line => Assert.Matches("^Error A level is left out: .*0002.json, moves: a level has from 1", line));
            Assert.Null(collection.GetLevelMetadata(9, "Default", true));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void ATestGroupPlaysItsVariantsAndOtherwiseTheUsualLevels()
    {
        static LevelMetadata Level(int number, string path) => new() { Number = number, AssetReference = path };
        // Two variants share the name B and the first is empty, so the search has to go on to the
        // second.
        var collection = new LevelCollection
        {
            LevelMetadata = [Level(1, "one"), Level(2, "two")],
            LevelVariants = [new() { GroupName = "B" }, new() { GroupName = "B", LevelMetadata = [Level(2, "other")] }],
        };

        Assert.Equal("two", collection.GetLevelMetadata(2, "Default", false)!.AssetReference.RuntimeKey);
        Assert.Equal("other", collection.GetLevelMetadata(2, "B", false)!.AssetReference.RuntimeKey);
        // The last argument allows a fall back to the usual levels when the group lacks the
        // number; without it the result is null.
        Assert.Equal("one", collection.GetLevelMetadata(1, "B", true)!.AssetReference.RuntimeKey);
        Assert.Null(collection.GetLevelMetadata(1, "B", false));
    }

    [Fact]
    public void AGridGrowsAndIsTrimmedAroundItsCells()
    {
        var grid = TestLevel.File("rg").ToLevel("test", checkGoals: false).Grid;
        var red = grid.GetCell(0, 0);
        // The signs pick the sides: -1 adds a column on the left, which moves the red cell from x
        // = 0 to 1, and 1 adds a row on top, which leaves its y alone. Trim undoes both.
        grid.AddRowCol(new Vector2Int(-1, 1));
        Assert.Equal((3, 2, red, true), (grid.Width, grid.Height, grid.GetCell(1, 0), grid.CanTrim()));

        grid.Trim();
        Assert.Equal((2, 1, red, false), (grid.Width, grid.Height, grid.GetCell(0, 0), grid.CanTrim()));
    }
}
