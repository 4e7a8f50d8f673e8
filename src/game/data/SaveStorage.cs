using System.Reflection;
using Kelbrine.Foundation;
using Kelbrine.Meta.Challenges;
using Kelbrine.Meta.ConsecutiveWins;
using Kelbrine.Meta.DailyDeals;
using Kelbrine.Meta.Milestones;
using Kelbrine.Meta.Offers;
using Kelbrine.Meta.Twist;

namespace Kelbrine.Data;

/// <summary>A save document: a header, and records that are reached by their type.</summary>
public interface IStorageContainer : ICopyable<IStorageContainer>
{
    /// <summary>The version of the game that last migrated the document.</summary>
    string? ApplicationVersion { get; set; }

    /// <summary>The last migration step that was applied.</summary>
    string SchemaVersion { get; set; }

    /// <summary>The device that wrote the document last.</summary>
    string? DeviceId { get; set; }

    /// <summary>When it was written, in Unix seconds.</summary>
    long Timestamp { get; set; }

    /// <summary>The record, which is created and kept when the document has none.</summary>
    T Get<T>()
        where T : class, IStorage, new();

    void Set<T>(T record)
        where T : class, IStorage;
}

/// <summary>All of a player's progress. To save a new record, give it a property here.</summary>
public sealed class SaveStorage : Copyable, IStorageContainer
{
    private static readonly Dictionary<Type, PropertyInfo> Storages = typeof(SaveStorage).GetProperties()
        .Where(property => property.PropertyType.IsAssignableTo(typeof(IStorage)))
        .ToDictionary(property => property.PropertyType);

    public string? ApplicationVersion { get; set; } = "0.0.0";
    public string SchemaVersion { get; set; } = "1.0.0";
    public string? DeviceId { get; set; }
    public long Timestamp { get; set; }

    public BeatXLevelsStorage? BeatXLevels { get; set; }
    public WinStreakStorage? WinStreak { get; set; }
    public TeamBattleStorage? TeamBattle { get; set; }
    public OneHourStorage? OneHour { get; set; }
    public ChampionsLeagueStorage? ChampionsLeague { get; set; }
    public ConsecutiveWinRewardStorage? ConsecutiveWinReward { get; set; }
    public DynamicTuningStorage? DynamicTuning { get; set; }
    public SuperColorTwistStorage? SuperColorTwist { get; set; }
    public EpisodeStorage? Episode { get; set; }
    public GlobalBoardStorage? GlobalBoard { get; set; }
    public InventoryStorage? Inventory { get; set; }
    public TeamStorage? Team { get; set; }
    public LevelStorage? Level { get; set; }
    public MetaStorage? Meta { get; set; }
    public MilestoneEventStorage? MilestoneEvent { get; set; }
    public PaymentStorage? Payment { get; set; }
    public OfferStorage? Offers { get; set; }
    public NotEnoughCurrencyOfferStorage? NotEnoughCurrencyOffers { get; set; }
    public PlayerProfileStorage? PlayerProfile { get; set; }
    public ScheduleStorage? Schedule { get; set; }
    public SettingsStorage? Settings { get; set; }
    public TournamentsStorage? Tournaments { get; set; }
    public TutorialStorage? Tutorial { get; set; }
    public UnlockStorage? Unlock { get; set; }
    public RateUsStorage? RateUs { get; set; }
    public BattlePassStorage? BattlePass { get; set; }
    public InviteLadderStorage? InviteLadder { get; set; }
    public InviteOnboardStorage? InviteOnboard { get; set; }
    public OfferLadderStorage? OfferLadder { get; set; }
    public FriendReferralStorage? FriendReferral { get; set; }
    public DailyDealsStorage? DailyDeals { get; set; }
    public FriendsStorage? Friends { get; set; }
    public DailyChallengesStorage? DailyChallenges { get; set; }

    public T Get<T>()
        where T : class, IStorage, new()
    {
        if (Storages[typeof(T)].GetValue(this) is not T record)
        {
            Set(record = new T());
        }

        return record;
    }

    public void Set<T>(T record)
        where T : class, IStorage => Storages[typeof(T)].SetValue(this, record);

    /// <summary>Records that this document already has are filled in place, so whoever holds one sees the new values.</summary>
    public void CopyFrom(IStorageContainer source) => CopyProperties((SaveStorage)source, typeof(SaveStorage));
}
