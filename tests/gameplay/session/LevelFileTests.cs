using Kelbrine.Services;
using Newtonsoft.Json.Linq;

namespace Kelbrine.Gameplay.Tests;

public sealed class LevelFileTests
{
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
        Assert.Equal(
            [new(1, 0), new(0, 1), new(1, 2), new(2, 2), new BoardCoordinate(3, 2)],
            Enumerable.Range(0, 12).Where(i => grid.Cells[i].SpawnerBrushes.Count > 0).Select(grid.GetBoardCoordinate));
        Assert.Superset(new HashSet<PoolKey> { PoolKey.Blue, PoolKey.ObstacleStatic }, level.RequiredPoolkeys.ToHashSet());
        Assert.Single(level.Tutorials.StaticTutorials);
    }

    [Theory]
    [InlineData("movez", "3", "movez")]
    [InlineData("moves", "0", "moves: a level needs")]
    [InlineData("moves", "'many'", "moves")]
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
        json[field] = JToken.Parse(value);
        var refusal = Assert.Throws<LevelFormatException>(
            () => LevelFile.Parse(json.ToString(), "seven.json").ToLevel("seven.json"));
        Assert.StartsWith("seven.json", refusal.Message);
        Assert.Contains(expected, refusal.Message);
    }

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
        Assert.All(LevelFiles.LoadCollection().LevelMetadata, (level, index) => Assert.Equal(index + 1, level.Number));
    }

    [Fact]
    public void ATestGroupPlaysItsVariantsAndOtherwiseTheUsualLevels()
    {
        static LevelMetadata Level(int number, string path) => new() { Number = number, AssetReference = path };
        var collection = new LevelCollection
        {
            LevelMetadata = [Level(1, "one"), Level(2, "two")],
            LevelVariants = [new() { GroupName = "B" }, new() { GroupName = "B", LevelMetadata = [Level(2, "other")] }],
        };

        Assert.Equal("two", collection.GetLevelMetadata(2, "Default", false)!.AssetReference.RuntimeKey);
        Assert.Equal("other", collection.GetLevelMetadata(2, "B", false)!.AssetReference.RuntimeKey);
        Assert.Equal("one", collection.GetLevelMetadata(1, "B", true)!.AssetReference.RuntimeKey);
        Assert.Null(collection.GetLevelMetadata(1, "B", false));
    }

    [Fact]
    public void AGridGrowsAndIsTrimmedAroundItsCells()
    {
        var grid = TestLevel.File("rg").ToLevel("test", checkGoals: false).Grid;
        var red = grid.GetCell(0, 0);
        grid.AddRowCol(new Vector2Int(-1, 1));
        Assert.Equal((3, 2, red, true), (grid.Width, grid.Height, grid.GetCell(1, 0), grid.CanTrim()));

        grid.Trim();
        Assert.Equal((2, 1, red, false), (grid.Width, grid.Height, grid.GetCell(0, 0), grid.CanTrim()));
    }
}
