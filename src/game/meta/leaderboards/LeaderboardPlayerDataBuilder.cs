using Core.Services.Events;
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Foundation;
using Kelbrine.Meta.Events;
using Kelbrine.Meta.Teams;
using Kelbrine.Server;
using Kelbrine.Services;
using Quorvane.Platform;
using Quorvane.Platform.Clans;

namespace Kelbrine.Meta.Leaderboards;

/// <summary>
/// Turns one source (a board's entry, a team member, a platform profile or a stored friend) into one row. Start a row,
/// add the steps that the list needs, then <see cref="Build"/>; the builder is then empty and can start the next row.
/// The player's own row always shows the local profile, whatever the source says.
/// </summary>
public sealed class LeaderboardPlayerDataBuilder(
    PlatformManager platformManager,
    PlayerProfileManager playerProfileManager,
    TeamsManager? teamsManager,
    LeaderboardFlags flags,
    IDateTimeProvider dateTimeProvider)
{
    public const string UnnamedSelf = "You";
    public const string SocialNameKey = "FbName";

    private static readonly Version OldestVersionWithHelps = new(3, 0, 0);
    private static readonly Version UnknownVersion = new(1, 0, 0);

    private LeaderboardEntry? _entry;
    private LeaderboardPlayerData? _data;

    private LeaderboardPlayerData Data =>
        _data ?? throw new InvalidOperationException("Start a row before adding to it or building it.");

    /// <summary>A name to show: an empty one becomes "You" for the player and the start of the id for anyone else.</summary>
    public static string SanitizeUsername(string? name, string? userId, string? myAccountId)
    {
        if (!string.IsNullOrWhiteSpace(name))
        {
            return name;
        }

        if (userId == myAccountId)
        {
            return UnnamedSelf;
        }

        var id = userId ?? "";
        return id.Length <= 6 ? id : id[..6];
    }

    public LeaderboardPlayerDataBuilder BasedOnEntry(LeaderboardEntry entry)
    {
        _entry = entry;
        _data = NewRow(entry.Id, entry.Nick);
        _data.Rank = entry.Rank;

        if (_data.IsMe)
        {
            EnrichMyData(_data);
        }
        else
        {
            ParseMetadata(_data, entry.Metadata);
        }

        SetTeamFromMetadata(_data);
        return this;
    }

    /// <summary>Starts from the member's entry on the team's board; a member without one gets an entry of their own.</summary>
    public LeaderboardPlayerDataBuilder BasedOnTeamMember(
        ClanMember member,
        IReadOnlyDictionary<string, LeaderboardEntry> teamLeaderboard,
        IReadOnlyDictionary<string, PlayerMetadata>? membersMetadata)
    {
        var id = member.MemberID ?? "";
        if (teamLeaderboard.TryGetValue(id, out var entry))
        {
            return BasedOnEntry(entry);
        }

        var made = new LeaderboardEntry { Id = id, Nick = member.MemberName ?? "" };
        if (membersMetadata?.GetValueOrDefault(id) is { } metadata)
        {
            MergeInto(made.Metadata, metadata.ToDictionary());
        }

        return BasedOnEntry(made);
    }

    public LeaderboardPlayerDataBuilder BasedOnProfile(IPlayerProfile profile)
    {
        _entry = null;
        _data = NewRow(profile.AccountID, profile.Name);

        if (_data.IsMe)
        {
            EnrichMyData(_data);
        }
        else if (profile.Metadata is { } pairs)
        {
            var map = pairs.ToDictionary(pair => pair.Key, string? (pair) => pair.Value);
            _data.TeamMetadata = TeamsMetadataWithOptionalFields.From(map);
            _data.PlayerMetadata = new PlayerMetadata(map);
        }

        SetTeamFromMetadata(_data);
        return this;
    }

    /// <summary>Starts from a stored friend. The row shares the record's public values rather than copying them.</summary>
    public LeaderboardPlayerDataBuilder BasedOnSerializablePlayerData(SerializablePlayerData record)
    {
        _entry = null;
        _data = new LeaderboardPlayerData
        {
            UserId = record.UserId,
            Username = record.UserName,
            Score = record.Score,
            Rank = record.Rank,
            IsForInfo = record.IsForInfo,
            Level = record.Level,
            Trophies = record.Trophies,
            PlayerMetadata = record.PlayerMetadata,
            TeamMetadata = record.TeamMetadata,
        };
        _data.IsMe = string.Equals(record.UserId, platformManager.AccountId, StringComparison.Ordinal);
        (_data.Flags, _data.DateTimeProvider) = (flags, dateTimeProvider);
        if (_data.IsMe)
        {
            EnrichMyData(_data);
        }

        SetTeamFromMetadata(_data);
        return this;
    }

    public LeaderboardPlayerDataBuilder WithCustomRank(int rank)
    {
        Data.Rank = rank;
        return this;
    }

    public LeaderboardPlayerDataBuilder WithTeam(Clan team)
    {
        Data.Team = team;
        return this;
    }

    /// <summary>Reads the entry's score as a level and trophies, and lifts the public level to that level.</summary>
    public LeaderboardPlayerDataBuilder WithDecomposedLevelsAndTrophiesFromScore()
    {
        var score = DoubleScoreAndDateMergedScore.ExtractScore(_entry?.Score ?? 0);
        (Data.Level, Data.Trophies) = (score.Level, score.Trophies);
        if (Data.PlayerMetadata is { } metadata)
        {
            metadata.ActiveLevel = Math.Max(Data.Level, metadata.ActiveLevel);
        }

        return this;
    }

    public LeaderboardPlayerDataBuilder WithContribution()
    {
        Data.Contribution = unchecked((int)(_entry?.Score ?? 0));
        return this;
    }

    public LeaderboardPlayerDataBuilder ConserveEntryMetadataCollection()
    {
        if (_entry is not null)
        {
            Data.MetadataCollection = _entry.Metadata;
        }

        return this;
    }

    public LeaderboardPlayerDataBuilder WithExtractedHelps()
    {
        Data.Helps = _entry?.Helps ?? 0;
        return this;
    }

    /// <summary>The event's own points, out of a score merged with the time it was reached.</summary>
    public LeaderboardPlayerDataBuilder WithRawScore()
    {
        Data.Score = SingleScoreAndDateMergedScore.ExtractRawScore(_entry?.Score ?? 0);
        return this;
    }

    public LeaderboardPlayerDataBuilder WithTeamsCollection()
    {
        Data.TeamsCollection = teamsManager?.TeamsCollection;
        return this;
    }

    public LeaderboardPlayerDataBuilder WithHighestAvailableLevel()
    {
        if (Data.PlayerMetadata is { } metadata)
        {
            Data.Level = Math.Max(Data.Level, metadata.ActiveLevel);
        }

        return this;
    }

    /// <summary>Public trophies count only until they expire.</summary>
    public LeaderboardPlayerDataBuilder WithHighestAvailableTrophies()
    {
        if (Data.PlayerMetadata is { } metadata && dateTimeProvider.UtcNow < metadata.TrophiesExpirationDate)
        {
            Data.Trophies = Math.Max(Data.Trophies, metadata.Trophies);
        }

        return this;
    }

    public LeaderboardPlayerDataBuilder WithScoreBasedOnTrophiesAndLevel()
    {
        Data.Score = Data.Trophies + Data.Level;
        return this;
    }

    public LeaderboardPlayerDataBuilder WithReward(RankReward? reward)
    {
        Data.RankReward = reward;
        return this;
    }

    /// <summary>The social network's name, from the first pair that carries one, when it is not blank.</summary>
    public LeaderboardPlayerDataBuilder WithFacebookName(IEnumerable<Metadata>? pairs)
    {
        var pair = pairs?.FirstOrDefault(candidate => candidate.Key == SocialNameKey);
        if (!string.IsNullOrWhiteSpace(pair?.Value))
        {
            Data.Username = PlayerProfileManager.TrimSocialName(pair.Value);
        }

        return this;
    }

    public LeaderboardPlayerDataBuilder ForInfo()
    {
        Data.IsForInfo = true;
        return this;
    }

    /// <summary>The row. A player who never published a profile gets a picture chosen by name, the same everywhere.</summary>
    public LeaderboardPlayerData Build()
    {
        var row = Data;
        if (row.PlayerMetadata is { IsPublished: false } metadata)
        {
            metadata.SelectedProfilePicture = ProfilePictureUtils.GetRandom((row.Username ?? "").GetStableHash());
        }

        (_data, _entry) = (null, null);
        return row;
    }

    /// <summary>A version of two to four numbers; one that is missing or unreadable counts as 1.0.0.</summary>
    internal static Version ParseProfileVersion(string? text) =>
        Version.TryParse(text, out var version) ? version : UnknownVersion;

    // A row of the id under the name to show, which knows whether it is the player's own.
    private LeaderboardPlayerData NewRow(string? id, string? name)
    {
        var myId = platformManager.AccountId;
        return new LeaderboardPlayerData
        {
            UserId = id,
            Username = SanitizeUsername(name, id, myId),
            IsMe = string.Equals(id, myId, StringComparison.Ordinal),
            Flags = flags,
            DateTimeProvider = dateTimeProvider,
        };
    }

    private static void ParseMetadata(LeaderboardPlayerData row, IReadOnlyList<Metadata>? pairs)
    {
        // Without pairs the row keeps empty public values.
        if (pairs is null)
        {
            return;
        }

        using var lease = DictionaryPool<string, string?>.Get(out var map);
        foreach (var pair in pairs)
        {
            // A key that repeats keeps its last value.
            map[pair.Key] = pair.Value;
        }

        row.TeamMetadata = TeamsMetadataWithOptionalFields.From(map);
        row.PlayerMetadata = new PlayerMetadata(map);

        // Profiles older than 3.0.0 counted lives given in another way, which no longer compares.
        if (ParseProfileVersion(row.PlayerMetadata.ProfileVersion) < OldestVersionWithHelps)
        {
            row.PlayerMetadata.HelpsGiven = 0;
        }
    }

    private static void MergeInto(IList<Metadata> pairs, IReadOnlyDictionary<string, string?> values)
    {
        foreach (var (key, value) in values)
        {
            var existing = pairs.FirstOrDefault(pair => pair.Key == key);
            if (existing is not null)
            {
                existing.Value = value ?? "";
            }
            else
            {
                pairs.Add(new Metadata { Key = key, Value = value ?? "" });
            }
        }
    }

    private void EnrichMyData(LeaderboardPlayerData row)
    {
        row.Username = SanitizeUsername(playerProfileManager.PlayerName, platformManager.AccountId, platformManager.AccountId);
        row.TeamMetadata = playerProfileManager.GetTeamMetadata();
        var metadata = new PlayerMetadata();
        metadata.CopyFrom(playerProfileManager.ReadOnlyPlayerMetadata);
        row.PlayerMetadata = metadata;
    }

    private static void SetTeamFromMetadata(LeaderboardPlayerData row)
    {
        if (row.TeamMetadata is { } team)
        {
            row.Team = team.GetTeam();
        }
    }
}

/// <summary>Makes row builders, each with the switches of the moment.</summary>
public sealed class LeaderboardPlayerDataBuilderProvider(
    PlatformManager platformManager,
    PlayerProfileManager playerProfileManager,
    IFeatureFlagsManager featureFlagsManager,
    IDateTimeProvider dateTimeProvider,
    TeamsManager? teamsManager = null,
    IBattlePassState? battlePassManager = null)
{
    public LeaderboardPlayerDataBuilder CreateBuilder() =>
        new(
            platformManager,
            playerProfileManager,
            teamsManager,
            new LeaderboardFlags(teamsManager, battlePassManager, featureFlagsManager),
            dateTimeProvider);
}
