using Core.Services.Events;
using Kelbrine.Data;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Services;
using Quorvane.Platform.Clans;

namespace Kelbrine.Meta.Teams;

/// <summary>A team member as a row of the team's board shows them.</summary>
public sealed class LeaderboardPlayerData
{
    public string Id { get; set; } = "";
    public string Username { get; set; } = "";
    public int Level { get; set; }
    public long Trophies { get; set; }
    public int Rank { get; set; }
    public int Helps { get; set; }
    public bool IsMe { get; set; }
    public PlayerMetadata? Metadata { get; set; }
    public Clan Team { get; set; }
}

/// <summary>Builds the rows of a team's members, one after another; every <see cref="BasedOnTeamMember"/> starts a new one.</summary>
/// <param name="myLevel">The player's own level, for the player's row before the board lists it.</param>
public sealed class LeaderboardPlayerDataBuilder(string? myAccountId, int myLevel = 0)
{
    private LeaderboardPlayerData? _row;
    private LeaderboardEntry? _entry;

    /// <summary>
    /// Starts from the member's entry on the team's board, or, for a member who has none, from the member's name and id
    /// with the public values stored for them.
    /// </summary>
    public LeaderboardPlayerDataBuilder BasedOnTeamMember(
        ClanMember member,
        IReadOnlyDictionary<string, LeaderboardEntry> teamLeaderboard,
        IReadOnlyDictionary<string, PlayerMetadata>? membersMetadata)
    {
        var id = member.MemberID ?? "";
        _entry = teamLeaderboard.GetValueOrDefault(id) ?? new LeaderboardEntry { Id = id, Nick = member.MemberName ?? "" };
        _row = new LeaderboardPlayerData
        {
            Id = _entry.Id,
            Username = string.IsNullOrEmpty(_entry.Nick) ? member.MemberName ?? "" : _entry.Nick,
            IsMe = _entry.Id == myAccountId,
            Metadata = membersMetadata?.GetValueOrDefault(id) ?? (_entry.Metadata.Count > 0 ? new PlayerMetadata(Pairs(_entry)) : null),
        };
        return this;
    }

    public LeaderboardPlayerDataBuilder WithCustomRank(int rank)
    {
        Row.Rank = rank;
        return this;
    }

    public LeaderboardPlayerDataBuilder WithDecomposedLevelsAndTrophiesFromScore()
    {
        var score = DoubleScoreAndDateMergedScore.ExtractScore(_entry!.Score);
        (Row.Level, Row.Trophies) = (score.Level, score.Trophies);
        if (Row.IsMe)
        {
            Row.Level = Math.Max(Row.Level, myLevel);
        }

        if (Row.Metadata is { } metadata)
        {
            // A member whom the board does not list yet still has the level of their public profile.
            Row.Level = Math.Max(score.Level, metadata.ActiveLevel);
            metadata.ActiveLevel = Row.Level;
        }

        return this;
    }

    public LeaderboardPlayerDataBuilder WithExtractedHelps()
    {
        Row.Helps = _entry!.Helps;
        return this;
    }

    public LeaderboardPlayerDataBuilder WithTeam(Clan team)
    {
        Row.Team = team;
        return this;
    }

    public LeaderboardPlayerData Build()
    {
        var row = Row;
        (_row, _entry) = (null, null);
        return row;
    }

    private static Dictionary<string, string?> Pairs(LeaderboardEntry entry)
    {
        var pairs = new Dictionary<string, string?>();
        foreach (var pair in entry.Metadata)
        {
            pairs[pair.Key] = pair.Value;
        }

        return pairs;
    }

    private LeaderboardPlayerData Row => _row ?? throw new InvalidOperationException("Start a row with BasedOnTeamMember first.");
}

/// <summary>Makes the builders of member rows, each knowing the player's own id.</summary>
public sealed class LeaderboardPlayerDataBuilderProvider(PlatformManager platformManager, LevelSceneManager levelSceneManager)
{
    public LeaderboardPlayerDataBuilder CreateBuilder() => new(platformManager.AccountId, levelSceneManager.GetActiveLevel());
}
