/*
 * Starts whole games and checks where each scope's configuration comes from: the service, the copy
 * stored after an earlier answer, or the built-in values. `Serve` puts a document in place of a
 * scope's shipped one, and later starts and fetches then meet it. Whatever has to act on the start
 * itself, such as a recorder or a changed host, goes into `prepare`, since after `Start` returns
 * the first fetch is over.
 */
using Kelbrine.Gameplay;
using Kelbrine.Meta.DailyDeals;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Kelbrine.Data.Tests;

public sealed class ConfigurationManagerTests : World
{
    private static readonly ConfigurationFetchStatus ManyFailed = new(Success: false, FetchMany: true);

    [Fact]
    public void EveryShippedScopeIsServedAndFitsItsModel()
    {
        // The recorder has to be in place before the start, which sends one message that names all
        // the scopes together.
        List<ConfigurationsChanged> changes = [];
        using var game = Start(prepare: () => changes = Game.Record<ConfigurationsChanged>());
        Assert.Equal(Enum.GetValues<Scope>(), Assert.Single(changes).ScopesChanged.Order());
        Assert.True(game.Config.ClientConfig.IsOnlineData());

        // A misspelt key would be ignored in play.
        var strict = new JsonSerializerSettings { MissingMemberHandling = MissingMemberHandling.Error };
        // The model type is taken from the value in use, so a new scope is checked without being
        // listed here.
        Assert.All(Enum.GetValues<Scope>(), scope => JsonConvert.DeserializeObject(
            Content.ReadText($"config/{scope.ToFile()}"), game.Config.Get<object>(scope).GetType(), strict));

        // A key left out would read as the model's constructed value, which is often zero, and not as the built-in one.
        var withoutNulls = JsonSerializer.Create(new JsonSerializerSettings { NullValueHandling = NullValueHandling.Ignore });
        Assert.All(Enum.GetValues<Scope>(), scope =>
        {
            var type = game.Config.Get<object>(scope).GetType();
            // A model without a static `Default` property is compared with a newly constructed
            // one.
            var builtIn = type.GetProperty("Default")?.GetValue(null) ?? Activator.CreateInstance(type)!;
            var served = JObject.Parse(Content.ReadText($"config/{scope.ToFile()}"));

            // The game's own pages come from its settings unless a document names others.
            var isSetting = (string key) => scope == Scope.ClientConfig && key.EndsWith("Url", StringComparison.Ordinal);
            List<string> missing =
                [.. KeysLeftOut(JObject.FromObject(builtIn, withoutNulls), served, $"{scope}.").Where(key => !isSetting(key))];
            Assert.Empty(missing);
        });
    }

    [Fact]
    public void WithoutTheServiceTheBuiltInValuesServeAndAfterOneAnswerItsCopies()
    {
        // The 5 marks the served document, so that the third game can show where its value came
        // from.
        Serve(Scope.ClientConfig, """{"configName":"test","lifeDuration":5}""");
        // No copy has been stored yet, so this offline start must hand out the very `Default`
        // instance.
        using (var first = Start(offline: true))
        {
            Assert.True(first.Config.ClientConfig.IsOfflineData());
            Assert.Same(ChestConfig.Default, first.Config.Get<ChestConfig>(Scope.Chest));
        }

        string served;
        // This start is online and leaves the copies behind. The block ends the game before the
        // next one opens.
        using (var second = Start())
        {
            served = AllScopes(second);
        }

        using var third = Start(offline: true);
        Assert.Equal(5, third.Config.ClientConfig.LifeDuration);
        Assert.Equal(served, AllScopes(third));

        // Each game reads its own instances, so the two are compared by their serialized text.
        static string AllScopes(Game game) =>
            JsonConvert.SerializeObject(Enum.GetValues<Scope>().Select(game.Config.Get<object>));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("rubbish")]
    public void AServiceThatIsSilentOrTalksRubbishDoesNotHoldUpTheStart(string? answer)
    {
        // Without an `Answer` the service is the silent one of the two cases.
        using var service = new ScriptedServer { Answer = answer is null ? null : (200, answer) };
        List<ConfigurationFetchStatus> statuses = [];
        using var game = Start(prepare: () =>
        {
            Io.Patience = TimeSpan.FromMilliseconds(300);
            Settings.Override("hosts.configuration", service.Address.AbsoluteUri);
            statuses = Game.Record<ConfigurationFetchStatus>();
        });

        Assert.True(game.Data.IsReady());
        // A single failed status means that the start made one attempt at the scopes, gave up and
        // went on.
        Assert.Equal([ManyFailed], statuses);
    }

    [Fact]
    public void OnlyScopesThatHaveOutlivedTheirTimeAreFetchedAgain()
    {
        using var game = Start();
        var changes = Game.Record<ConfigurationsChanged>();
        // The new document is ready at once, but both scopes were fetched at the start and are
        // still fresh, so asking for them changes nothing.
        Serve(Scope.SystemSafety, """{"maintenanceEnabled":true}""");
        game.Host.Run(game.Config.TryFetchMany([Scope.SystemSafety, Scope.FeatureFlags]));
        Assert.Empty(changes);

        // Once time has passed, coming back from a short absence is enough: the test asks for
        // nothing itself, and the message names only the scope whose document is new.
        game.Host.Advance(30);
        game.Host.Away(TimeSpan.FromSeconds(1));
        game.Settle();
        Assert.Equal([Scope.SystemSafety], Assert.Single(changes).ScopesChanged);
        Assert.True(game.Config.SystemSafety.MaintenanceEnabled);
    }

    [Fact]
    public void AScopeOfTheWrongShapeReplacesNeitherTheGoodValueNorItsCopy()
    {
        using var game = Start();
        Serve(Scope.DailyDeals, """{"unlocksAtLevel":3}""");
        // An unforced fetch returns the 26 from the start while that value is fresh. Only a forced
        // one goes to the service and finds 3.
        Assert.Equal(26, Fetch(force: false));
        Assert.Equal(3, Fetch(force: true));

        var statuses = Game.Record<ConfigurationFetchStatus>();
        // `soon` is no number, so the document cannot be read. The fetch still returns the last
        // good value and reports the failure through its status, not by an exception.
        Serve(Scope.DailyDeals, """{"unlocksAtLevel":"soon"}""");
        Assert.Equal(3, Fetch(force: true));
        Assert.Equal([new(Success: false, FetchMany: false)], statuses);
        // 3 is neither the shipped 26 nor in the document now served, so after the restart it can
        // only come from the stored copy.
        Assert.Equal(3, game.Restart().Config.Get<DailyDealsConfig>(Scope.DailyDeals).UnlocksAtLevel);

        int Fetch(bool force) =>
            game.Host.Run(game.Config.TryFetch<DailyDealsConfig>(Scope.DailyDeals, force: force)).UnlocksAtLevel;
    }

    [Fact]
    public void FlagsSwitchOffTheCloudAndTheTuning()
    {
        // The document names only `cloudSave`. The tuning goes off by omission, because a key left
        // out takes the model's constructed value and not the built-in one.
        Serve(Scope.FeatureFlags, """{"cloudSave":false}""");
        using var game = Start().Reach(4);
        Assert.Null(game.CloudCopy);
        Assert.True(game.Get<DynamicTuningManager>().IsDisabled());
    }

    /// <summary>
    /// Returns the dotted path of each key in `expected` that `served` lacks, ignoring case as
    /// Json.NET does. It goes deeper only where both sides are objects, so differing values and the
    /// contents of arrays do not count. With the path `Chest.`, `{a:{b:1,c:2}}` against `{A:{b:5}}`
    /// gives `Chest.a.c`: `A` matches `a`, `b` is present, `c` is not.
    /// </summary>
    private static IEnumerable<string> KeysLeftOut(JObject expected, JObject served, string path) =>
        expected.Properties().SelectMany(property =>
            served.GetValue(property.Name, StringComparison.OrdinalIgnoreCase) is not { } value ? [path + property.Name]
            : (property.Value, value) is (JObject inner, JObject servedInner)
                ? KeysLeftOut(inner, servedInner, $"{path}{property.Name}.")
                : []);
}
