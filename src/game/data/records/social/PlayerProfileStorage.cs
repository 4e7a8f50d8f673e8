using System.Security.Cryptography;
using Kelbrine.Services;

namespace Kelbrine.Data;

/// <summary>Who the player is to other players. A new record comes with a generated name and a picture to match.</summary>
public sealed class PlayerProfileStorage : SaveRecord
{
    public PlayerProfileStorage() => PlayerMetadata = new PlayerMetadata
    {
        SelectedProfilePicture = ProfilePictureUtils.GetRandom(PlayerName.GetStableHash()),
        AccountCreationDate = Host.Clock.UtcNow,
    };

    public bool IsDefaultName { get; set; } = true;

    /// <summary>The social-network id whose name was last taken over.</summary>
    public string SyncedForFbId { get; set; } = "";

    public string PlayerName { get; set; } = CreateRandomName();
    public Dictionary<string, string?> TeamMetaData { get; set; } = [];
    public PlayerMetadata PlayerMetadata { get; set; }

    /// <summary>False while the published profile lags behind this record.</summary>
    public bool IsStored { get; set; }

    public bool CreationDateSynced { get; set; }
    public string Country { get; set; } = "";

    public static string CreateRandomName() => RandomNameGenerator.GenerateRandomName();

    public static string CreateRandomNameWithPlayerAndNumber() => $"Player{RandomNumberGenerator.GetInt32(1_000_000):D6}";
}
