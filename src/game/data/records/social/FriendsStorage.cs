using Kelbrine.Foundation;

namespace Kelbrine.Data;

/// <summary>The last leaderboard of friends, and the suggestions that the player has turned down.</summary>
public sealed class FriendsStorage : SaveRecord
{
    public HashSet<string> DismissedSuggestions { get; set; } = [];
    public List<SerializablePlayerData> FriendsLeaderboard { get; set; } = [];
}

/// <summary>The part of a leaderboard row that can be saved.</summary>
public sealed class SerializablePlayerData : Copyable<SerializablePlayerData>
{
    public string? UserId { get; set; }
    public string? UserName { get; set; }
    public long Score { get; set; }
    public int Level { get; set; }
    public int Contribution { get; set; }
    public long Trophies { get; set; }
    public int Rank { get; set; }
    public bool IsForInfo { get; set; }
    public int ProfileVersion { get; set; }
    public PlayerMetadata PlayerMetadata { get; set; } = new();
    public TeamsMetadataWithOptionalFields TeamMetadata { get; set; } = new();
}
