using Core.Services.Events;
using Kelbrine.Data;
using Kelbrine.Foundation;
using Kelbrine.Meta.Events;
using Kelbrine.Meta.Teams;
using Quorvane.Platform.Clans;

namespace Kelbrine.Meta.Leaderboards;

/// <summary>
/// One row of a list of players: a board's place, a friend or a team mate. What can be saved lives in the wrapped
/// <see cref="SerializablePlayerData"/>; the rest only serves the list that shows the row.
/// </summary>
public sealed class LeaderboardPlayerData
{
    private readonly SerializablePlayerData _record;

    public LeaderboardPlayerData()
        : this(new SerializablePlayerData())
    {
    }

    /// <summary>A row over a stored record, which it reads and writes in place.</summary>
    public LeaderboardPlayerData(SerializablePlayerData record) => _record = record;

    public string? UserId
    {
        get => _record.UserId;
        set => _record.UserId = value;
    }

    public string? Username
    {
        get => _record.UserName;
        set => _record.UserName = value;
    }

    public long Score
    {
        get => _record.Score;
        set => _record.Score = value;
    }

    public int Level
    {
        get => _record.Level;
        set => _record.Level = value;
    }

    public int Contribution
    {
        get => _record.Contribution;
        set => _record.Contribution = value;
    }

    public long Trophies
    {
        get => _record.Trophies;
        set => _record.Trophies = value;
    }

    public int Rank
    {
        get => _record.Rank;
        set => _record.Rank = value;
    }

    public PlayerMetadata PlayerMetadata
    {
        get => _record.PlayerMetadata;
        set => _record.PlayerMetadata = value;
    }

    public TeamsMetadataWithOptionalFields TeamMetadata
    {
        get => _record.TeamMetadata;
        set => _record.TeamMetadata = value;
    }

    /// <summary>A row that only explains, such as the note under a team mate who has not played yet.</summary>
    public bool IsForInfo
    {
        get => _record.IsForInfo;
        set => _record.IsForInfo = value;
    }

    public RankReward? RankReward { get; set; }

    public bool IsMe { get; set; }

    public bool ShowTeam { get; set; } = true;

    public int Helps { get; set; }

    public Clan Team { get; set; }

    public LeaderboardFlags? Flags { get; set; }

    public IDateTimeProvider? DateTimeProvider { get; set; }

    public TeamsCollection? TeamsCollection { get; set; }

    /// <summary>The server's own pairs of the entry, as it sent them.</summary>
    public IReadOnlyList<Metadata>? MetadataCollection { get; set; }

    /// <summary>The wrapped record itself, not a copy.</summary>
    public SerializablePlayerData ToSerializablePlayerData() => _record;

    public void UpdatePlayerMetadata(IPlayerMetadata source) => PlayerMetadata.CopyFrom(source);

    /// <summary>Shows the row in the team, whose metadata also becomes the row's team data when it is a team.</summary>
    public void SetTeam(Clan team)
    {
        Team = team;
        if (team.IsDefined())
        {
            TeamMetadata = TeamsMetadataWithOptionalFields.From(team.Metadata ?? []);
        }
    }
}
