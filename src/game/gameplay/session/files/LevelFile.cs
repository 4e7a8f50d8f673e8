using Kelbrine.Config;
using Kelbrine.Tutorials;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Kelbrine.Gameplay;

/// <summary>A level file as it is written; docs/levels.md describes each field.</summary>
public sealed record LevelFile
{
    /// <summary>The most moves that a level can give, far more than any needs; the end of a won level spends each one.</summary>
    public const int MostMoves = 999;

    public int Number { get; init; }
    public int Version { get; init; } = 1;
    public string? Guid { get; init; }
    public bool Snapshot { get; init; }
    public string TestGroup { get; init; } = LevelCollection.DefaultGroupName;
    public LevelType Difficulty { get; init; }
    public DynamicLevelType DynamicDifficulty { get; init; } = DynamicLevelType.Normal;
    public int Moves { get; init; }

    /// <summary>Only a level that has it is drawn for the champions league.</summary>
    public int? ChampionsMoves { get; init; }

    public Dictionary<string, int> Goals { get; init; } = [];

    /// <summary>Each group's weights by term. The first group is the symbol <c>?</c>.</summary>
    public Dictionary<string, Dictionary<string, float>> Groups { get; init; } = [];

    /// <summary>The least and the most of an object kind that groups keep on the board.</summary>
    public Dictionary<string, int[]> Limits { get; init; } = [];

    public Dictionary<char, string> Legend { get; init; } = [];

    /// <summary>From the top.</summary>
    public List<string> Rows { get; init; } = [];

    /// <summary>Further grids of the same size, painted over the rows.</summary>
    public List<List<string>> Overlays { get; init; } = [];

    /// <summary>The symbols that enter, by "x,y", by column "x" or for all as "*". The last symbol repeats.</summary>
    public Dictionary<string, string> Spawners { get; init; } = [];

    /// <summary>The special item that a tap on the cube at "x,y" forms.</summary>
    public Dictionary<string, ObjectIDs> Forms { get; init; } = [];

    public List<TutorialStepFile> Tutorials { get; init; } = [];

    /// <summary>Pools to warm besides those of the level's items.</summary>
    public List<Services.PoolKey> Pools { get; init; } = [];

    /// <exception cref="LevelFormatException">The text is not JSON, or has a field that no level has.</exception>
    public static LevelFile Parse(string json, string fileName)
    {
        try
        {
            var root = JObject.Parse(
                json, new JsonLoadSettings { DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Error });
            if (root.Descendants().FirstOrDefault(token => token.Type == JTokenType.Null) is { } empty)
            {
                throw new LevelFormatException($"{fileName}, {empty.Path}", "null is not allowed");
            }

            if (WholeNumbers(root).FirstOrDefault(token => token.Type != JTokenType.Integer) is { } number)
            {
                throw new LevelFormatException(
                    $"{fileName}, {number.Path}", $"{number.ToString(Formatting.None)} is not a whole number");
            }

            return root.ToObject<LevelFile>(new JsonSerializer { MissingMemberHandling = MissingMemberHandling.Error })!;
        }
        catch (Exception error) when (error is JsonException or OverflowException or FormatException)
        {
            throw new LevelFormatException(fileName, error.Message);
        }
    }

    /// <param name="fileName">For the messages of refusals.</param>
    /// <param name="checkGoals">False lets a level through that cannot be won, to try something out on.</param>
    /// <exception cref="LevelFormatException">The level cannot be played.</exception>
    public LevelData ToLevel(string fileName, bool checkGoals = true) => new LevelBuilder(this, fileName).Build(checkGoals);

    // The serializer would take "19" or 1.5 for a count and make 19 or 1 of it, so each value that it reads as a whole
    // number has to be written as one.
    private static IEnumerable<JToken> WholeNumbers(JObject root) =>
        new[] { "number", "version", "moves", "championsMoves" }.Select(name => root[name])
            .Concat((root["goals"] as JObject)?.PropertyValues() ?? [])
            .Concat((root["limits"] as JObject)?.PropertyValues().OfType<JArray>().SelectMany(pair => pair) ?? [])
            .OfType<JToken>();
}
