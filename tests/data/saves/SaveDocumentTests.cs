/*
 * Checks the save document itself: that its values survive copying and JSON, that its stored form
 * does not change, and which of two documents wins a conflict. Fill builds a document by
 * reflection with its writable properties set, so a newly added property joins these tests without
 * further work. MutableParts lists the objects reachable from a document, which reveals a copy
 * that shares a list or record with its source.
 */
using System.Collections;
using System.Runtime.CompilerServices;
using Kelbrine.Meta.Challenges;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Newtonsoft.Json.Serialization;
using Quorvane.Platform.Basics;

namespace Kelbrine.Data.Tests;

public sealed class SaveDocumentTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void EveryValueOfEveryRecordSurvivesCopyingAndJson()
    {
        var full = (SaveStorage)Fill(typeof(SaveStorage));
        var json = JObject.FromObject(full);
        // The number of top-level members is pinned, so adding or removing a record fails here
        // until the count is adjusted.
        Assert.Equal(4 + 33, json.Count);

        var target = new SaveStorage();
        // These records are fetched before the copy, because CopyFrom must fill existing records
        // in place: code that holds on to one would otherwise keep a stale object.
        var (level, metrics) = (target.Get<LevelStorage>(), target.Get<LevelStorage>().Metrics);
        target.CopyFrom(full);
        Assert.Same(level, target.Level);
        Assert.Same(metrics, level.Metrics);

        var clone = (SaveStorage)full.Clone();
        var read = JsonConvert.DeserializeObject<SaveStorage>(JsonConvert.SerializeObject(full))!;
        Assert.All([target, clone, read], copy =>
        {
            Assert.Equal(json.ToString(), JObject.FromObject(copy).ToString());
            // The comparison is by reference, so equal contents are fine but a single shared list
            // or record fails.
            Assert.Empty(MutableParts(copy).Intersect(MutableParts(full), ReferenceEqualityComparer.Instance));
        });

        // A record that the source lacks is dropped from the target, not reset to defaults.
        target.CopyFrom(new SaveStorage());
        Assert.Null(target.Level);
        Assert.Equal(
            "Source is not LevelStorage", Assert.Throws<InvalidOperationException>(() => level.CopyFrom(full.Meta)).Message);
    }

    // Saved files depend on this form. A change to the stored file here needs a migration step, or must only add to it.
    [Fact]
    public void TheStoredFormStaysAsItIs()
    {
        var stored = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "saves", "full-save.json"));
        Assert.Equal(stored.TrimEnd(), JsonConvert.SerializeObject(Fill(typeof(SaveStorage)), Formatting.Indented));
    }

    // The game reaches the members through delegates rather than the library's emitted code: what either writes, and
    // what either reads back from the stored form, must be the same.
    [Fact]
    public void TheGamesResolverWritesAndReadsWhatTheLibrarysOwnDoes()
    {
        var stored = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "saves", "full-save.json")).TrimEnd();
        var (own, game) = (new JsonSerializerSettings { ContractResolver = new DefaultContractResolver() },
            new JsonSerializerSettings { ContractResolver = new DelegateContractResolver() });
        var full = Fill(typeof(SaveStorage));
        Assert.Equal(JsonConvert.SerializeObject(full, own), JsonConvert.SerializeObject(full, game));
        // Both results are written with the same settings, so a difference can only come from the
        // reading.
        Assert.Equal(
            JsonConvert.SerializeObject(JsonConvert.DeserializeObject<SaveStorage>(stored, own), own),
            JsonConvert.SerializeObject(JsonConvert.DeserializeObject<SaveStorage>(stored, game), own));
        Assert.Equal(stored, JsonConvert.SerializeObject(JsonConvert.DeserializeObject<SaveStorage>(stored, game), Formatting.Indented, game));
    }

    [Fact]
    public void ARecordRefusesASourceOfAnotherKindAndStaysAsItWas()
    {
        var challenges = new DailyChallengesStorage { IsUnlocked = true, PendingProgress = [1, 0, 2] };
        // The kind of the source has to be checked before anything is assigned, or the values
        // checked below would be half overwritten.
        var error = Assert.Throws<InvalidOperationException>(() => challenges.CopyFrom(new WinStreakStorage()));
        Assert.Equal("Source is not DailyChallengesStorage", error.Message);
        Assert.True(challenges.IsUnlocked);
        Assert.Equal([1, 0, 2], challenges.PendingProgress);

        // An absent list of the source leaves the copy without one, rather than with an empty one.
        challenges.CopyFrom(new DailyChallengesStorage());
        Assert.Null(challenges.PendingProgress);
        Assert.Equal(-1, challenges.WeeklyRewardSet);
    }

    [Fact]
    public void ANewEventRecordCountsAsNeitherJoinedNorClaimed()
    {
        IEventStorage[] records =
        [
            new ChampionsLeagueStorage(), new TournamentsStorage(), new BeatXLevelsStorage(),
            new OneHourStorage(), new TeamBattleStorage(), new WinStreakStorage(),
        ];
        // The triples follow the order of the array, the last four records sharing theirs. The
        // starting values differ between kinds, so no common default may replace them.
        Assert.Equal(
            [(-1, 0, 0), (0, -99, 0), .. Enumerable.Repeat((-77, -12, -11), 4)],
            records.Select(record => (record.LastJoinedSessionId, record.ClaimedShowedAt, record.WelcomeShowedAt)));
    }

    /// <summary>
    /// The rows show the order of the measures: level beats payment, a league's session beats its
    /// level, that level beats payment, payment beats trial counts, and a trial count beats the
    /// device. Payments 0.002 apart differ, but 0.0005 apart they count as equal and the trial
    /// count decides. With all else equal, another device id favours the cloud and the same id the
    /// local save. The support marker gains nothing here, so its precedence has to be applied
    /// outside this method.
    /// </summary>
    [Theory]
    [InlineData("Level:{ActiveLevel:57}", "Level:{ActiveLevel:41},Payment:{TotalSpent:9}", false)]
    [InlineData("ChampionsLeague:{ActiveLevel:9}", "ChampionsLeague:{LastJoinedSessionId:2}", true)]
    [InlineData("Payment:{TotalSpent:9}", "ChampionsLeague:{ActiveLevel:2}", true)]
    [InlineData("Payment:{TotalSpent:1000},Level:{TrialCount:1}", "Payment:{TotalSpent:1000.002}", true)]
    [InlineData("Payment:{TotalSpent:1000},Level:{TrialCount:1}", "Payment:{TotalSpent:1000.0005}", false)]
    [InlineData("ChampionsLeague:{TrialCount:1}", "DeviceId:'other'", false)]
    [InlineData("DeviceId:'one'", "DeviceId:'one'", false)]
    [InlineData("DeviceId:'one'", "DeviceId:'other'", true)]
    [InlineData("Level:{ActiveLevel:57}", "DeviceId:'CUSTOMER-SUPPORT'", false)]
    public void TheFirstMeasureThatDiffersSettlesAConflict(string local, string cloud, bool cloudWins) => Assert.Equal(
        cloudWins ? ResolverResult.KeepCloudData : ResolverResult.KeepLocalData,
        CloudSyncResolver.ResolveCloudSyncConflict(Parse(local), Parse(cloud)));

    /// <summary>
    /// The outer braces are added here: Level:{ActiveLevel:57} becomes {Level:{ActiveLevel:57}}.
    /// Json.NET accepts the unquoted names.
    /// </summary>
    private static SaveStorage Parse(string members) => JsonConvert.DeserializeObject<SaveStorage>($"{{{members}}}")!;

    /// <summary>A value of the type in which nothing is at its default.</summary>
    private static object Fill(Type type)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        // Enums are tested for explicitly because GetTypeCode reports their underlying number
        // type. They get their second value, and other simple types get 7 converted, which gives
        // true for a bool and "7" for a string. Dates cannot be converted from 7 and get a fixed
        // one, which keeps the result the same on each run.
        if (type.IsEnum || Type.GetTypeCode(type) != TypeCode.Object)
        {
            return type.IsEnum ? Enum.GetValues(type).GetValue(1)!
                : type == typeof(DateTime) ? new DateTime(2027, 1, 2, 3, 4, 5, DateTimeKind.Utc)
                : Convert.ChangeType(7, type);
        }

        if (type.IsAssignableTo(typeof(IEnumerable)))
        {
            var collection = Activator.CreateInstance(type)!;
            // Add receives one filled value per generic argument, so a List<int> becomes [7] and a
            // Dictionary<int, int> maps 7 to 7. The type needs a parameterless constructor and a
            // single Add.
            type.GetMethod("Add")!.Invoke(collection, [.. type.GenericTypeArguments.Select(Fill)]);
            return collection;
        }

        // The analytics attributes of a pending gain are not meant to outlive the run.
        var record = RuntimeHelpers.GetUninitializedObject(type);
        // No constructor has run on this object, so whatever is not set through a writable
        // property stays null or zero.
        foreach (var property in type.GetProperties().Where(each => each.CanWrite && each.Name != "AdditionalEventData"))
        {
            property.SetValue(record, Fill(property.PropertyType));
        }

        return record;
    }

    /// <summary>
    /// Strings and value types are left out because sharing them does no harm. Of a map only the
    /// values are followed. A document that referred back to itself would make this recurse without
    /// end.
    /// </summary>
    private static IEnumerable<object> MutableParts(object? value) => value switch
    {
        null or string or ValueType => [],
        IDictionary map => [map, .. map.Values.Cast<object>().SelectMany(MutableParts)],
        IEnumerable items => [items, .. items.Cast<object>().SelectMany(MutableParts)],
        _ => value.GetType().GetProperties()
            .Where(each => each.CanWrite)
            .SelectMany(each => MutableParts(each.GetValue(value)))
            .Append(value),
    };
}
