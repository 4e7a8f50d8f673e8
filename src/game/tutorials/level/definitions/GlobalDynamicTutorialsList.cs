/*
 * Reads the self-starting steps from JSON and picks those that a level may play. Load hands the
 * text to Json.NET with StepReader, which builds the concrete step for each Tutorial and turns
 * down one that could not end. StepsOf then narrows the list by test group, collection and level
 * number, and yields the stored step objects themselves, so repeated calls for a level share their
 * state.
 */
using Kelbrine.Gameplay;
using Kelbrine.Services;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Kelbrine.Tutorials;

/// <summary>The steps that start by themselves, and the levels in which they may.</summary>
public sealed class GlobalDynamicTutorialsList
{
    public const string Path = "tutorials/dynamic.json";

    public List<GlobalDynamicTutorialHolder> GlobalDynamicTutorials { get; init; } = [];

    /// <exception cref="InvalidDataException">The file is broken; the message names it.</exception>
    public static GlobalDynamicTutorialsList Load(string path = Path)
    {
        // A misspelt field raises an error instead of being skipped without notice.
        var settings = new JsonSerializerSettings { MissingMemberHandling = MissingMemberHandling.Error };
        settings.Converters.Add(new StepReader());
        try
        {
            // An empty text or a bare null deserialises to null, which becomes an empty list.
            return JsonConvert.DeserializeObject<GlobalDynamicTutorialsList>(Content.ReadText(path), settings) ?? new();
        }
        catch (JsonException error)
        {
            throw new InvalidDataException($"{path}: {error.Message}", error);
        }
    }

    public IEnumerable<DynamicTutorial> StepsOf(LevelData level, string collectionName) => GlobalDynamicTutorials
        .Where(holder => holder.TestGroup == level.TestGroup && holder.CollectionName == collectionName)
        .SelectMany(holder => holder.DynamicTutorialLevelWrapper)
        .Where(entry => entry.PlaysIn(level.Number))
        .Select(entry => entry.Tutorial);

    /// <summary>Makes the class that a step's "kind" names.</summary>
    private sealed class StepReader : JsonConverter
    {
        /// <summary>
        /// ReadJson compares "kind" with the class names exactly, case included, so a new step
        /// class can be read only once it has an entry here. The factories give each entry of the
        /// file an object of its own.
        /// </summary>
        private static readonly Func<DynamicTutorial>[] Kinds =
        [
            () => new CubeSwipeTutorial(), () => new MoveGoalRatioTutorial(), () => new ThreeIneffectiveMoveDynamicTutorial(),
            () => new FirstTimeComboPossible(), () => new FirstTimeSpecialItemCreatedSwipe(),
            () => new FirstTimeSpecialItemCreatedTap(),
        ];

        public override bool CanWrite => false;

        public override bool CanConvert(Type objectType) => objectType == typeof(DynamicTutorial);

        public override object ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
        {
            var fields = JObject.Load(reader);
            var kind = (string?)fields["kind"];
            var step = Kinds.Select(create => create()).FirstOrDefault(step => step.GetType().Name == kind)
                ?? throw new JsonSerializationException($"there is no step of the kind \"{kind}\"");
            // Left in place, it would reach Populate as an unknown member and be refused.
            fields.Remove("kind");
            serializer.Populate(fields.CreateReader(), step);
            // Checked after Populate, since whenToFinish comes from the file: BoosterSelected, for
            // one, is turned down.
            return step.HasEnder ? step : throw new JsonSerializationException($"{kind} cannot end on {step.WhenToFinish}");
        }

        public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) =>
            throw new NotSupportedException();
    }
}

/// <summary>The dynamic steps of one level collection and test group; both must match exactly.</summary>
public sealed class GlobalDynamicTutorialHolder
{
    public string CollectionName { get; init; } = RemoteAssetConfigs.DefaultLevelCollectionAddress;
    public string TestGroup { get; init; } = LevelCollection.DefaultGroupName;
    public List<DynamicTutorialLevelWrapper> DynamicTutorialLevelWrapper { get; init; } = [];
}

/// <summary>A dynamic step with the levels that it plays in: all but the black list, or else the white list.</summary>
public sealed class DynamicTutorialLevelWrapper
{
    [JsonRequired]
    public required DynamicTutorial Tutorial { get; init; }

    public bool WillPlayInAllLevels { get; init; }
    public List<int> BlacklistLevels { get; init; } = [];
    public List<int> WhitelistLevels { get; init; } = [];

    /// <summary>
    /// Only one list counts: with WillPlayInAllLevels set and 3 blacklisted, level 4 plays and 3
    /// does not; without it, an empty white list plays nowhere.
    /// </summary>
    public bool PlaysIn(int level) => WillPlayInAllLevels ? !BlacklistLevels.Contains(level) : WhitelistLevels.Contains(level);
}
