/*
 * Checks how LeaderboardPlayerDataBuilder turns a server entry or a team member into a row of a
 * board. Each test takes a builder from the booted game, starts it with a BasedOn call, adds the
 * With steps it is about and reads the result of Build. Entry makes the server's side of the data,
 * with metadata as text pairs. xUnit creates the class anew for each test case, so every case
 * boots and disposes its own game.
 */
using Core.Services.Events;
using Kelbrine.Data;
using Kelbrine.Foundation;
using Kelbrine.Meta.Leaderboards;
using Kelbrine.Playtest;
using Kelbrine.Server;
using Kelbrine.Services;
using Quorvane.Platform.Clans;

namespace Kelbrine.App.Tests;

/// <summary>Rows of the boards, built in a booted game so that the player's own id and profile are the real ones.</summary>
public sealed class LeaderboardRowTests : IDisposable
{
    private readonly GameDriver _driver;

    public LeaderboardRowTests()
    {
        _driver = new GameDriver(new() { Level = 20, SkipsTutorials = true, IsOffline = true });
        // The game has to be booted before Me and Builder are read, as both resolve their services
        // from it.
        _driver.Boot();
    }

    private string Me => _driver.Get<PlatformManager>().AccountId;

    /// <summary>
    /// Each read creates a new builder, so a test that wants to reuse one has to keep it in a
    /// local.
    /// </summary>
    private LeaderboardPlayerDataBuilder Builder => _driver.Get<LeaderboardPlayerDataBuilderProvider>().CreateBuilder();

    public void Dispose() => _driver.Dispose();

    [Fact]
    public void The_players_own_entry_shows_the_local_profile_whatever_the_server_sent()
    {
        var profile = _driver.Get<PlayerProfileManager>();
        // The entry carries the player's own id with outdated values, so any of them reaching the
        // row would show.
        var entry = Entry(Me, "Stale name", ("ActiveLevel", "3"), ("TeamName", "Old team"));
        var row = Builder.BasedOnEntry(entry).Build();

        Assert.True(row.IsMe);
        Assert.Equal(profile.PlayerName, row.Username);
        Assert.Equal(profile.ReadOnlyPlayerMetadata.ActiveLevel, row.PlayerMetadata.ActiveLevel);
        Assert.Equal(profile.GetTeamMetadata().TeamName, row.TeamMetadata.TeamName);
        // The row must hold its own metadata object: a builder step can lift the level in a row,
        // and on a shared object that would change the player's profile.
        Assert.NotSame(profile.ReadOnlyPlayerMetadata, row.PlayerMetadata);
    }

    /// <summary>
    /// A name of spaces counts as blank, just like an empty one, and six characters of the id stand
    /// in for it: abcdef123 becomes abcdef.
    /// </summary>
    [Theory]
    [InlineData("abcdef123", "", "abcdef")]
    [InlineData("abcdef123", "  ", "abcdef")]
    [InlineData("abcdef123", "Bea", "Bea")]
    public void A_blank_name_of_another_player_becomes_the_start_of_the_id(string id, string nick, string shown) =>
        Assert.Equal(shown, Builder.BasedOnEntry(Entry(id, nick)).Build().Username);

    [Fact]
    public void A_blank_own_name_reads_you() =>
        Assert.Equal("You", LeaderboardPlayerDataBuilder.SanitizeUsername(" ", Me, Me));

    /// <summary>
    /// The expected values follow the order of System.Version, in which 3.0 has no build number and
    /// sorts below 3.0.0. So 3.0 gives 0 helps and 3.0.0 gives 7; a missing or unreadable version
    /// also gives 0.
    /// </summary>
    [Theory]
    [InlineData("2.9", 0u)]
    [InlineData("3.0", 0u)]
    [InlineData(null, 0u)]
    [InlineData("nonsense", 0u)]
    [InlineData("3.0.0", 7u)]
    [InlineData("3.1", 7u)]
    public void Lives_given_count_only_from_profile_version_three(string? version, uint helps)
    {
        var pairs = new List<(string, string)> { ("HelpsGiven", "7") };
        // For null the pair is left out altogether, as for a player whose entry holds no version.
        if (version is not null)
        {
            pairs.Add(("ProfileVersion", version));
        }

        Assert.Equal(helps, Builder.BasedOnEntry(Entry("rival-0042", "Cy", [.. pairs])).Build().PlayerMetadata.HelpsGiven);
    }

    [Theory]
    [InlineData(40, 57)]
    [InlineData(60, 60)]
    public void A_level_score_decodes_to_level_and_trophies_and_lifts_the_public_level(int activeLevel, int lifted)
    {
        // Packs level 57 and 310 trophies into one number along with the dates. Decoding must
        // return both, and the public level becomes the larger of the two: 40 rises to 57, while
        // 60 stays.
        var score = DoubleScoreAndDateMergedScore.ToOneDigitScore(57, 310, new DateTime(2025, 4, 1, 0, 0, 0, DateTimeKind.Utc), DateTime.UtcNow);
        var entry = Entry("rival-0042", "Cy", ("ActiveLevel", activeLevel.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        entry.Score = score;
        var row = Builder.BasedOnEntry(entry).WithDecomposedLevelsAndTrophiesFromScore().Build();

        Assert.Equal((57, 310L, lifted), (row.Level, row.Trophies, row.PlayerMetadata.ActiveLevel));
    }

    [Fact]
    public void Public_trophies_count_until_the_instant_they_expire()
    {
        var now = _driver.Get<IDateTimeProvider>().UtcNow;
        LeaderboardPlayerData Row(DateTime expiry) => Builder
            .BasedOnEntry(Entry("rival-0042", "Cy", ("Trophies", "90"), ("TrophiesExpirationDate", expiry.ToISO8601String())))
            .WithHighestAvailableTrophies().Build();

        Assert.Equal(90, Row(now.AddHours(1)).Trophies);
        // An expiry equal to the current instant has already passed, so the 90 trophies count as
        // 0.
        Assert.Equal(0, Row(now).Trophies);
    }

    [Fact]
    public void Players_who_never_published_get_the_same_picture_for_the_same_name()
    {
        // One builder serves both rows, so the second BasedOnEntry must start afresh. The ids
        // differ and the names match, which ties the picture to the name's stable hash.
        var builder = Builder;
        var first = builder.BasedOnEntry(Entry("rival-0001", "Dana")).Build();
        var second = builder.BasedOnEntry(Entry("rival-0002", "Dana")).Build();

        Assert.Equal(ProfilePictureUtils.GetRandom("Dana".GetStableHash()), first.PlayerMetadata.SelectedProfilePicture);
        Assert.Equal(first.PlayerMetadata.SelectedProfilePicture, second.PlayerMetadata.SelectedProfilePicture);
    }

    [Fact]
    public void A_member_missing_from_the_team_board_keeps_the_public_values_stored_for_them()
    {
        var member = new ClanMember { MemberID = "member-0007", MemberName = "Eli" };
        var stored = new PlayerMetadata { ActiveLevel = 33 };
        // The dictionary of entries is empty, so rank, score and helps fall to 0, while the level
        // comes from the stored metadata, 33.
        var row = Builder.BasedOnTeamMember(member, new Dictionary<string, LeaderboardEntry>(), new Dictionary<string, PlayerMetadata> { ["member-0007"] = stored })
            .WithDecomposedLevelsAndTrophiesFromScore().WithHighestAvailableLevel().WithExtractedHelps().Build();

        Assert.Equal(("Eli", 0, 0L, 33, 0), (row.Username, row.Rank, row.Score, row.Level, row.Helps));
    }

    [Fact]
    public void An_event_row_shows_the_raw_points_and_the_social_name_is_trimmed()
    {
        var entry = Entry("rival-0042", "Cy");
        // The score merges 12 points with a date, and WithRawScore must give back the 12. The
        // social name replaces Cy and is cut to twelve characters plus three dots.
        entry.Score = SingleScoreAndDateMergedScore.ToOneDigitScore(12, DateTime.UtcNow);
        var row = Builder.BasedOnEntry(entry).WithRawScore()
            .WithFacebookName([new Metadata { Key = "FbName", Value = "Bartholomewsmith Jones" }]).Build();

        Assert.Equal((12L, "Bartholomews..."), (row.Score, row.Username));
    }

    private static LeaderboardEntry Entry(string id, string nick, params (string Key, string Value)[] pairs)
    {
        var entry = new LeaderboardEntry { Id = id, Nick = nick, Rank = 4 };
        entry.Metadata.AddRange(pairs.Select(pair => new Metadata { Key = pair.Key, Value = pair.Value }));
        return entry;
    }
}
