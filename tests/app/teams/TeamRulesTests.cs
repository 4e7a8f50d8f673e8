/*
 * Checks the plain rules behind teams, most of them without any view. TeamsMetaData carries badge,
 * level and locale as strings in a team's metadata, and reading it back must survive missing or
 * bad entries. TeamsCollection turns the ids stored there into sprites and colours, and
 * TeamBadgeComponent joins the two to draw a badge, with fallbacks for ids it cannot find. The
 * rest covers rank permissions, translation keys and the text of team exceptions.
 */
using Kelbrine.Data;
using Kelbrine.Meta.Teams;
using Quorvane.Platform.Clans;
using static Kelbrine.Meta.Teams.TeamMembershipLevelExtensions;

namespace Kelbrine.App.Tests;

/// <summary>Badges, rules and levels of teams, as they travel in a team's metadata.</summary>
public sealed class TeamRulesTests
{
    /// <summary>
    /// "none" cannot be read as a number, so the flag becomes -1, its value for no flag; the empty
    /// level becomes 0 and the missing locale "en".
    /// </summary>
    [Fact]
    public void Metadata_read_from_pairs_takes_a_default_for_each_missing_or_unreadable_entry()
    {
        var read = new TeamsMetaData(new Dictionary<string, string?>
        {
            [TeamsMetaData.BadgeFlagKey] = "none",
            [TeamsMetaData.RequiredLevelKey] = "",
            [TeamsMetaData.BadgeIconKey] = "7",
        });
        Assert.Equal((7, 0, -1, 0, 0, "en"), (read.BadgeIcon, read.BadgeIconColor, read.BadgeFlag, read.BadgeBackground, read.RequiredLevel, read.TeamLocale));

        // The constructor without arguments applies none of those defaults: the flag is written as
        // "0", which is a real flag id, and the locale as null.
        var empty = new TeamsMetaData().ToDictionary();
        Assert.Equal(["BadgeBackground", "BadgeIconColor", "BadgeIcon", "BadgeFlag", "RequiredLevel", "locale"], empty.Keys);
        Assert.Equal(("0", null), (empty[TeamsMetaData.BadgeFlagKey], empty[TeamsMetaData.TeamLocaleKey]));
    }

    [Fact]
    public void A_profile_entry_gives_a_team_with_only_its_badge_and_rules()
    {
        var profile = TeamsMetadataWithOptionalFields.From(new Dictionary<string, string?>
        {
            ["TeamId"] = "t1",
            ["TeamName"] = "Otters",
            ["TeamSize"] = "12",
            [TeamsMetaData.BadgeIconKey] = "3",
        });
        var team = profile.GetTeam();
        // Whatever the profile lacks is filled in: public, region "us", empty description. The
        // "12" given as TeamSize does not become the membership count, which stays 0.
        Assert.Equal(("t1", "Otters", PrivacySettings.Public, "us", "", 0, 0), (team.Id, team.Name, team.PrivacySettings, team.Region, team.Description, team.MembershipCount, team.MaxMembers));
        Assert.Equal("3", team.Metadata![TeamsMetaData.BadgeIconKey]);
        // Only the icon was given, yet all six keys are written, so readers of the metadata can
        // look up each of them.
        Assert.Equal(6, team.Metadata.Count);
        Assert.Empty(team.Roster!);
    }

    /// <summary>
    /// A higher number is a higher rank. In these rows promoting needs a rank above the target's,
    /// as 3 over 2. Demoting also works between equals but not on rank 1, which has nothing below
    /// it. Kicking succeeds only for 2 over 1; even 3 may not kick 2 without demoting first.
    /// </summary>
    [Theory]
    [InlineData(3, 2, true, false, true)]
    [InlineData(2, 2, false, false, true)]
    [InlineData(2, 3, false, false, false)]
    [InlineData(3, 3, false, false, true)]
    [InlineData(2, 1, true, true, false)]
    [InlineData(1, 1, false, false, false)]
    public void Who_may_promote_kick_and_demote_whom(int actor, int target, bool promote, bool kick, bool demote) =>
        Assert.Equal((promote, kick, demote), (CanPromote(actor, target), CanKick(actor, target), CanDemote(actor, target)));

    [Fact]
    public void Levels_and_errors_have_their_names_and_keys()
    {
        // An unknown value never throws here: a level outside the range is reported as such, an
        // unknown title gives null, and an undefined enum number gives a fixed text in place of a
        // key.
        Assert.False(IsWithinBounds(4));
        Assert.Equal(TeamMembershipLevel.Elder, FromTitle("elder"));
        Assert.Null(FromTitle("captain"));
        Assert.Equal("popup.teams.serviceError.forbidden.title", ClanErrorType.Forbidden.ToTitleTranslationKey());
        Assert.Equal("popup.teams.serviceError.maxMembersReached.button", ClanErrorType.MaxMembersReached.ToButtonTranslationKey());
        Assert.Equal("INVALID CLAN ERROR TYPE", ((ClanErrorType)15).ToTitleTranslationKey());
        Assert.Equal("popup.teams.privacy.private", PrivacySettings.Private.ToTranslationKey());
        Assert.Equal("INVALID PRIVACY SETTING", ((PrivacySettings)5).ToTranslationKey());
    }

    [Fact]
    public void A_team_exception_names_its_team_error_and_reason()
    {
        // With no clan and no error the names are left blank but the labels stay, hence the two
        // spaces after "Error:".
        Assert.EndsWith(" Error:  Reason: ", new TeamException(default, null, informUser: true).Message);
        var failed = new TeamException(new Clan("Otters", PrivacySettings.Public, null, null, null), new ClanError(ClanErrorType.ClanNotFound, "gone"), true);
        Assert.Equal("[TeamException] Clan: Otters Error: ClanNotFound Reason: gone", failed.Message);
    }

    [Fact]
    public void The_collection_answers_parts_by_id_and_a_clan_maximum_only_when_it_is_positive()
    {
        // The ids have a gap, so id 2 sits at index 1. Finding "crown" shows that the search goes
        // by id and not by position.
        var collection = new TeamsCollection { Icons = [new() { Id = 0, Name = "star" }, new() { Id = 2, Name = "crown" }] };
        Assert.Equal("crown", collection.GetIcon(2)?.Name);
        Assert.Null(collection.GetIcon(5));
        // A missing, zero, negative or unreadable maximum falls back to 50; only "30" is taken as
        // given.
        Assert.Equal([50, 50, 50, 50, 30], new[] { null, "0", "-3", "many", "30" }.Select(collection.GetMaxMembershipCount));
    }

    [Fact]
    public void A_badge_shows_its_flag_in_place_of_the_icon_and_falls_back_to_the_first_icon()
    {
        using var host = new HeadlessHost();
        var collection = new TeamsCollection
        {
            Icons = [new() { Id = 0, Sprite = "art/teams/icons/star.svg" }],
            Backgrounds = [new() { Id = 0, Sprite = "art/teams/backgrounds/shield.svg" }],
            Flags = [new() { Id = 0, Sprite = "art/teams/flags/de.svg" }],
            Colors = [new() { Id = 0, Color = new Rgba(1, 0.5f, 0) }],
        };
        var badge = new TeamBadgeComponent();
        // Flag 0 exists, so it hides the icon. Icon 4 does not exist, but that only matters in the
        // next call, where flag 3 is missing too and the first icon, the star, steps in.
        host.Run(badge.SetData(new TeamsMetaData(0, 0, 4, 0, 0, "en"), collection, default));
        // An image key is the sprite path without its leading "art/" and its extension.
        Assert.Equal((false, true, "teams/flags/de"), (badge.IconImage.Active, badge.FlagImage.Active, badge.FlagImage.Key));
        Assert.Equal(new Rgba(1, 0.5f, 0), badge.IconImage.Tint);

        host.Run(badge.SetData(new TeamsMetaData(0, 0, 4, 3, 0, "en"), collection, default));
        Assert.Equal((true, false, "teams/icons/star"), (badge.IconImage.Active, badge.FlagImage.Active, badge.IconImage.Key));
        // Null metadata is replaced by metadata without a flag, so MetaData can be read after the
        // call.
        host.Run(badge.SetData(null, collection, default));
        Assert.Equal(-1, badge.MetaData!.BadgeFlag);
    }

    [Fact]
    public void A_badge_drawn_before_the_collection_has_loaded_wears_the_default_shield_and_star()
    {
        using var host = new HeadlessHost();
        var badge = new TeamBadgeComponent();

        // With an empty collection there is no first icon to fall back on, so fixed keys and a
        // white tint are used.
        host.Run(badge.SetData(new TeamsMetaData(3, 2, 5, -1, 0, "en"), new TeamsCollection(), default));

        Assert.Equal(("teams/backgrounds/shield", "teams/icons/star", true, false, Rgba.White),
            (badge.BackgroundImage.Key, badge.IconImage.Key, badge.IconImage.Active, badge.FlagImage.Active, badge.IconImage.Tint));
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test's output directory to the first parent that contains content/art,
        // so the tests must run from somewhere below it.
        while (!Directory.Exists(Path.Combine(folder!.FullName, "content", "art")))
        {
            folder = folder.Parent;
        }

        // Comparing keys alone would also pass for art that does not exist, so both default files
        // are looked up on disk; the key is the message shown on failure.
        Assert.All(new[] { badge.BackgroundImage.Key!, badge.IconImage.Key! }, key =>
            Assert.True(File.Exists(Path.Combine(folder.FullName, "content", "art", key + ".svg")), key));
    }
}
