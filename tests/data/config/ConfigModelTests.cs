/*
 * Reads small hand-written JSON documents straight into the configuration models and checks what
 * comes out, with no game started. The cases cover the values a document leaves out, nulls,
 * refused addresses, flags that depend on one another, and lookups beyond the ends of a table.
 * Nearly all of them go through `Read`, while the built-in `Default` models serve for comparison.
 */
using Kelbrine.Meta.Ads;
using Kelbrine.Meta.Challenges;
using Kelbrine.Meta.Events.WinStreak;
using Kelbrine.Meta.Offers;
using Kelbrine.Meta.Shop;
using Newtonsoft.Json;
using Quorvane.Graphics.Vexil;

namespace Kelbrine.Data.Tests;

public sealed class ConfigModelTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets a host of its
    /// own, and `Dispose` ends it.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void EachFlagReadsItsOwnKeyAndSomeNeedOthersToo()
    {
        // `GetValues` sorts by value, so the slice drops the lowest, `Invalid`, for which
        // `IsEnabled` throws.
        var flags = Enum.GetValues<FeatureFlag>()[1..];
        Assert.Equal(19, flags.Count(FeatureFlagConfigs.Default.IsEnabled));
        Assert.Throws<ArgumentOutOfRangeException>(() => FeatureFlagConfigs.Default.IsEnabled(FeatureFlag.Invalid));
        Assert.All(flags, off =>
        {
            FeatureFlag[] dependants = off switch
            {
                FeatureFlag.Friends => [FeatureFlag.InviteLadder, FeatureFlag.InviteOnboard, FeatureFlag.NewFriendsLeaderboard],
                FeatureFlag.FriendReferrals => [FeatureFlag.InviteLadder],
                _ => [],
            };
            // Switches off one flag at a time and leaves the others on. With `Friends` off, four
            // flags must read as disabled: itself and its three dependants. A new dependency
            // between flags has to be added to the switch above.
            var configs =
                Read<FeatureFlagConfigs>(JsonConvert.SerializeObject(flags.ToDictionary(flag => flag, flag => flag != off)));
            Assert.Equal(dependants.Append(off).Order(), flags.Where(flag => !configs.IsEnabled(flag)));
        });
    }

    [Fact]
    public void APartialDocumentIsReadOverTheConstructedValuesAndNotOverTheBuiltInOnes()
    {
        // Only `rewardAmount` is in the document, so 64 and 60 are what the model's constructor
        // sets.
        var placement = Read<AdConfig>("{outOfMovesPlacement:{rewardAmount:3}}").OutOfMovesPlacement;
        Assert.Equal((64, 60, 3), (placement.UnlocksAtLevel, placement.MinutesCooldown, placement.RewardAmount));
        // The 3 is not in the document: Json.NET adds to the dictionary that the constructor made
        // and does not replace it.
        Assert.Equal([3, 4], Read<DailyChallengesConfig>("{movesLeft:{Hard:4}}").MovesLeft.Values);
        Assert.Single(Read<ShopConfigs>("{sectionsInversePriority:[{section:'Single'}]}").SectionsInversePriority);
        Assert.Equal(2, Read<ConsecutiveWinStreakConfig>("{}").MinWinners);
        // The built-in exchange has a price for round 0, yet an empty document gives none, which
        // shows that `Default` is not the base that a document is read over.
        Assert.Null(Read<LevelExchangeConfig>("{}").GetExtraRoundsData(0));
        Assert.Null(Read<ChestConfig>("{}").GetChest(1));
        Assert.True(Read<VexilConfig>("{loggers:{frameRateLogger:{enabled:true}}}").Loggers.FrameRateLogger.Enabled);
    }

    [Fact]
    public void AnOfferIsReadWithItsConditionsAndGetsADefaultLook()
    {
        var spec = Read<OfferConfigs>("""
            {specs:{Starter:{eligibility:{individualCooldownInSeconds:30,totalSpentRange:{max:0}},
            resources:[{t:'Coin',v:5}],customization:{asset:''},valuePropositionType:'Best'}}}
            """).Specs["Starter"];
        Assert.Equal((30, "Coin 5"), (spec.Eligibility!.MinutesIndividualCooldown, spec.Resources[0].ToString()));
        // A range with only a `max` has no lower end and includes its upper one: -1 and 0 match, 1
        // does not.
        Assert.Equal([true, true, false], new[] { -1, 0, 1 }.Select(spec.Eligibility.TotalSpentRange!.Value.Matches));
        Assert.Equal(("offers.pack.01", ""), (spec.Customization.GetNameKey(), spec.Customization.GetAsset()));
        Assert.Equal(PaymentPackagePropositionType.Best, spec.ValuePropositionType);
    }

    [Fact]
    public void ANullValueRecordReadsAsEmptyAndLeavesTheRestOfTheDocumentStanding()
    {
        // The null costs only its own record: `maintenanceEnabled`, beside it, still arrives as
        // true.
        var safety = Read<SystemSafetyConfig>("{maintenanceEnabled:true,panicSystem:null}");
        Assert.Equal((true, false), (safety.MaintenanceEnabled, safety.PanicSystem.Enabled));
        var offer = Read<OfferConfigs>("{enabled:true,specs:{Starter:{customization:null}}}").Specs["Starter"];
        Assert.Equal("ImgSalesOffer.png", offer.Customization.GetAsset());
        // A null for a plain flag is still an error, so the tolerance ends at the records.
        Assert.Throws<JsonSerializationException>(() => Read<SystemSafetyConfig>("{maintenanceEnabled:null}"));
    }

    [Theory]
    [InlineData("https://example.com/a?b=c", true)]
    [InlineData("file:///bin/sh", false)]
    [InlineData("/bin/sh", false)]
    [InlineData("javascript:alert(1)", false)]
    public void OnlyWebAddressesAreTakenFromADocument(string address, bool isTaken)
    {
        // A refused address reads as empty and does not throw, so one bad link cannot cost the
        // whole document. On Unix, .NET parses `/bin/sh` as an absolute file address, so a test
        // for an absolute address alone would let it pass.
        var expected = isTaken ? address : "";
        Assert.Equal(expected, Read<ClientConfig>($"{{AndroidUrl:'{address}'}}").GetAppLink());
        Assert.Equal(expected, Read<PanicSystemConfig>($"{{redirectToUrl:'{address}'}}").RedirectToUrl);
        Assert.Empty(new ClientConfig().GetValue(ClientConfigType.DiscordUrl, ""));
    }

    [Fact]
    public void TheLaddersOfExtraMovesStayOnTheirEnds()
    {
        // Rounds outside the table take the nearest end: -1 costs 900 as round 0 does, and 9 costs
        // 4900 as round 4 does.
        var config = LevelExchangeConfig.Default;
        Assert.Equal(
            [900, 900, 4900, 4900], new[] { -1, 0, 4, 9 }.Select(round => config.GetExtraRoundsData(round)!.Price.Value));
        Assert.Equal([0, 0, 5, 30], new[] { 0, 1, 2, 20 }.Select(config.GetEGOAdditionalMoveCount));

        // The level itself is still outside the multiplier: 10 gives 0, and 11 is the first to
        // give 5.
        config = Read<LevelExchangeConfig>("{OverrideColorBombLevel:10,CoinSpecialItemMultipliers:{ColorBomb:5}}");
        Assert.Equal([0, 5], new[] { 10, 11 }.Select(level => config.GetCoinSpecialItemMultipliers(level)!.ColorBomb));
    }

    /// <summary>
    /// Passes no settings, so the models' own attributes and the global Json.NET defaults decide.
    /// Json.NET accepts the bare names and single quotes used in these documents.
    /// </summary>
    private static T Read<T>(string json) => JsonConvert.DeserializeObject<T>(json)!;
}
