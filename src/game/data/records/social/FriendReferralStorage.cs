using Newtonsoft.Json;

namespace Kelbrine.Data;

/// <summary>Whom the player has brought to the game, and who brought the player.</summary>
public sealed class FriendReferralStorage : SaveRecord
{
    public Dictionary<string, FriendReferral> Referrals { get; set; } = [];
    public Attribution Attribution { get; set; }
}

/// <summary>A friend who came by the player's invitation.</summary>
/// <param name="Acked">The server knows that this device has heard of it.</param>
/// <param name="Claimed">An invite ladder has counted it.</param>
public readonly record struct FriendReferral(bool Acked, bool Claimed);

/// <summary>The player whose invitation led to this installation.</summary>
/// <param name="IsSet">The server has confirmed it.</param>
public readonly record struct Attribution(string? ReferrerId, bool IsSet = false)
{
    [JsonIgnore]
    public bool Exists => !Empty;

    [JsonIgnore]
    public bool Empty => string.IsNullOrEmpty(ReferrerId);
}
