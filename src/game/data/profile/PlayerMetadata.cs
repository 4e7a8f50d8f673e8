/*
 * Carries a player's public values between typed properties and pairs of texts, in both
 * directions. From gathers incoming pairs into a pooled dictionary, and the dictionary constructor
 * parses each known key on its own, so one bad value does not spoil the rest. ToDictionary writes
 * the same keys back, so a change to a key or a format has to be made on both sides. A leaderboard
 * row takes a shorter path: Enrich fills three of its texts from the pairs, and the constructor
 * that takes a row sends those three through the same parsing.
 */
using System.Globalization;
using Core.Services.Events;
using Kelbrine.Foundation;
using Kelbrine.Services;
using static Kelbrine.Data.MetadataHelpers;

namespace Kelbrine.Data;

/// <summary>What other players see of a player, besides the name.</summary>
public interface IPlayerMetadata
{
    string? ProfileVersion { get; }
    ProfilePictureKey SelectedProfilePicture { get; }
    string? FacebookId { get; }
    string? SmallFacebookPicture { get; }
    string? LargeFacebookPicture { get; }
    int ActiveLevel { get; }
    int ActiveChampionsLeagueLevel { get; }
    int Trophies { get; }
    int CompleteEpisodes { get; }
    uint HelpsGiven { get; }
    uint HelpsReceived { get; }
    uint FirstTryVictories { get; }
    DateTime AccountCreationDate { get; }
    DateTime TrophiesExpirationDate { get; }
    DateTime PremiumEndDateTime { get; }
}

/// <summary>A player's public values. They travel as pairs of texts, three of them under other keys than in the save.</summary>
public sealed class PlayerMetadata : Copyable, IPlayerMetadata, ICopyable<IPlayerMetadata>
{
    public const string ProfileVersionKey = "ProfileVersion";
    public const string SelectedProfilePictureKey = "SelectedProfilePicture";
    /// <summary>
    /// This key, FbPicture and BattlePassPremiumEndDate differ from the names of the properties
    /// they fill, so nameof cannot replace these constants.
    /// </summary>
    public const string FacebookIdKey = "FbId";
    public const string SmallFacebookPictureKey = "FbPicture";
    public const string LargeFacebookPictureKey = "LargeFacebookPicture";
    public const string ActiveLevelKey = "ActiveLevel";
    public const string ActiveChampionsLeagueLevelKey = "ActiveChampionsLeagueLevel";
    public const string TrophiesKey = "Trophies";
    public const string CompleteEpisodesKey = "CompleteEpisodes";
    public const string HelpsGivenKey = "HelpsGiven";
    public const string HelpsReceivedKey = "HelpsReceived";
    public const string FirstTryVictoriesKey = "FirstTryVictories";
    public const string AccountCreationDateKey = "AccountCreationDate";
    public const string TrophiesExpirationDateKey = "TrophiesExpirationDate";
    public const string BattlePassEndDateKey = "BattlePassPremiumEndDate";

    public PlayerMetadata()
    {
    }

    /// <summary>A value that is missing or cannot be read stays at its default.</summary>
    public PlayerMetadata(IReadOnlyDictionary<string, string?> pairs)
    {
        ProfileVersion = Read<string>(ProfileVersionKey, CopyTo);
        // Enum.TryParse matches member names by exact case and also accepts a number as text, even
        // one that no member has. ToDictionary writes the name, so after a member is renamed,
        // texts that carry the old name fall back to the default.
        SelectedProfilePicture = Read<ProfilePictureKey>(SelectedProfilePictureKey, Enum.TryParse);
        FacebookId = Read<string>(FacebookIdKey, CopyTo);
        SmallFacebookPicture = Read<string>(SmallFacebookPictureKey, CopyTo);
        LargeFacebookPicture = Read<string>(LargeFacebookPictureKey, CopyTo);
        ActiveLevel = Read<int>(ActiveLevelKey, TryParseNumber);
        ActiveChampionsLeagueLevel = Read<int>(ActiveChampionsLeagueLevelKey, TryParseNumber);
        Trophies = Read<int>(TrophiesKey, TryParseNumber);
        CompleteEpisodes = Read<int>(CompleteEpisodesKey, TryParseNumber);
        HelpsGiven = Read<uint>(HelpsGivenKey, TryParseNumber);
        HelpsReceived = Read<uint>(HelpsReceivedKey, TryParseNumber);
        FirstTryVictories = Read<uint>(FirstTryVictoriesKey, TryParseNumber);
        AccountCreationDate = Read<DateTime>(AccountCreationDateKey, TryParseISO8601String);
        TrophiesExpirationDate = Read<DateTime>(TrophiesExpirationDateKey, TryParseISO8601String);
        PremiumEndDateTime = Read<DateTime>(BattlePassEndDateKey, TryParseISO8601String);

        // T is unconstrained, so T? does not become a Nullable: a failed read gives 0 for a
        // number, 1 January of year 1 for a date and null for a string. Missing trophies and zero
        // trophies therefore look the same.
        T? Read<T>(string key, ParseDelegate<T> parser) => TryParseInto(pairs, key, parser, out var value) ? value : default;
    }

    /// <summary>
    /// Only three keys are present, so the other properties keep their defaults. The creation date
    /// is one of them, which makes IsPublished false for a player built from a row.
    /// </summary>
    public PlayerMetadata(LeaderboardPlayerMetadata row)
        : this(new Dictionary<string, string?>
        {
            [SmallFacebookPictureKey] = row.SmallFacebookPicture,
            [SelectedProfilePictureKey] = row.SelectedProfilePicture,
            [BattlePassEndDateKey] = row.PlayerPremiumEndDate,
        })
    {
    }

    public string? ProfileVersion { get; set; }
    public ProfilePictureKey SelectedProfilePicture { get; set; }
    public string? FacebookId { get; set; }
    public string? SmallFacebookPicture { get; set; }
    public string? LargeFacebookPicture { get; set; }
    public int ActiveLevel { get; set; }
    public int ActiveChampionsLeagueLevel { get; set; }
    public int Trophies { get; set; }
    public int CompleteEpisodes { get; set; }
    public uint HelpsGiven { get; set; }
    public uint HelpsReceived { get; set; }
    public uint FirstTryVictories { get; set; }
    public DateTime AccountCreationDate { get; set; }
    public DateTime TrophiesExpirationDate { get; set; }
    public DateTime PremiumEndDateTime { get; set; }

    /// <summary>
    /// The default DateTime lies in year 1, so this tells whether a creation date was read: without
    /// one the test is 1 &gt; 1, false, while a date in 2020 gives true.
    /// </summary>
    public bool IsPublished => AccountCreationDate.Year > 1;

    public static PlayerMetadata From(IEnumerable<Metadata>? pairs)
    {
        // The map returns to the pool when the method ends. The constructor has read all its
        // values by then and must not keep a reference to it, or the next borrower would change
        // this object's data. Null pairs count as none and give an object of defaults.
        using var lease = DictionaryPool<string, string?>.Get(out var map);
        return new PlayerMetadata(Gather(pairs ?? [], map));
    }

    /// <summary>
    /// Unset values are written too: a null text stays null under its key and a zero goes out as
    /// "0".
    /// </summary>
    public Dictionary<string, string?> ToDictionary() => new()
    {
        [ProfileVersionKey] = ProfileVersion,
        [SelectedProfilePictureKey] = SelectedProfilePicture.ToString(),
        [FacebookIdKey] = FacebookId,
        [SmallFacebookPictureKey] = SmallFacebookPicture,
        [LargeFacebookPictureKey] = LargeFacebookPicture,
        [ActiveLevelKey] = Text(ActiveLevel),
        [ActiveChampionsLeagueLevelKey] = Text(ActiveChampionsLeagueLevel),
        [TrophiesKey] = Text(Trophies),
        [CompleteEpisodesKey] = Text(CompleteEpisodes),
        [HelpsGivenKey] = Text(HelpsGiven),
        [HelpsReceivedKey] = Text(HelpsReceived),
        [FirstTryVictoriesKey] = Text(FirstTryVictories),
        [AccountCreationDateKey] = AccountCreationDate.ToISO8601String(),
        [TrophiesExpirationDateKey] = TrophiesExpirationDate.ToISO8601String(),
        [BattlePassEndDateKey] = PremiumEndDateTime.ToISO8601String(),
    };

    /// <summary>
    /// The cast admits only this class; another implementation of the interface ends in an
    /// InvalidCastException.
    /// </summary>
    public void CopyFrom(IPlayerMetadata source) => CopyProperties((PlayerMetadata)source, typeof(PlayerMetadata));

    /// <summary>
    /// Both int and uint widen to long without loss, up to 4294967295 for the latter, so one helper
    /// serves all the numbers.
    /// </summary>
    private static string Text(long number) => number.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The few public values that a leaderboard row shows, still as texts.</summary>
public sealed class LeaderboardPlayerMetadata
{
    public string? PlayerName { get; set; }
    public string? SelectedProfilePicture { get; set; }
    public string? SmallFacebookPicture { get; set; }
    public string? PlayerPremiumEndDate { get; set; }

    /// <summary>Takes everything but the name from the server's pairs.</summary>
    public void Enrich(IEnumerable<Metadata>? pairs)
    {
        // Null leaves the row as it was, unlike a list that merely lacks a key.
        if (pairs is null)
        {
            return;
        }

        using var lease = DictionaryPool<string, string?>.Get(out var map);
        Gather(pairs, map);
        // A missing key replaces the earlier text with an empty one, so a second call does not
        // keep what the first one found.
        PlayerPremiumEndDate = map.GetValueOrDefault(PlayerMetadata.BattlePassEndDateKey, "");
        SelectedProfilePicture = map.GetValueOrDefault(PlayerMetadata.SelectedProfilePictureKey, "");
        SmallFacebookPicture = map.GetValueOrDefault(PlayerMetadata.SmallFacebookPictureKey, "");
    }
}
