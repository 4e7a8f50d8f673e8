namespace Kelbrine.Data;

/// <summary>Where the player stands in a timed event.</summary>
public enum EventStatus
{
    Unknown = 0,
    NotStarted = 1,
    Joined = 2,
    Completed = 3,
    Finalized = 4,
}

/// <summary>What every timed event keeps about the session that the player joined last.</summary>
public interface IEventStorage : IStorage
{
    EventStatus Status { get; set; }
    DateTime EndDate { get; set; }
    int LastJoinedSessionId { get; set; }

    /// <summary>The joined session whose claim popup has been shown.</summary>
    int ClaimedShowedAt { get; set; }

    /// <summary>The advertised session whose welcome popup has been shown.</summary>
    int WelcomeShowedAt { get; set; }

    bool WelcomeShowedEver { get; set; }
    string? LeaderboardId { get; set; }

    /// <summary>Counted from 1. The spelling is that of the saved files.</summary>
    int? LastestCalculatedRank { get; set; }
}

/// <inheritdoc cref="IEventStorage"/>
public abstract class EventStorage : SaveRecord, IEventStorage
{
    public int ClaimedShowedAt { get; set; }
    public int WelcomeShowedAt { get; set; }
    public bool WelcomeShowedEver { get; set; }
    public string? LeaderboardId { get; set; }
    public int? LastestCalculatedRank { get; set; }
    public int LastJoinedSessionId { get; set; }
    public EventStatus Status { get; set; }
    public DateTime EndDate { get; set; }
}

/// <summary>An event that is run as a race. A new record's markers match no session, nor each other.</summary>
public abstract class RaceStorage : EventStorage
{
    public const int NeverJoined = -77;

    protected RaceStorage() => (LastJoinedSessionId, ClaimedShowedAt, WelcomeShowedAt) = (NeverJoined, -12, -11);

    /// <summary>The score for which the coin animation was last played.</summary>
    public int CoinAnimationPlayedAt { get; set; }
}

/// <summary>A race that is scored in levels.</summary>
public abstract class LevelRaceStorage : RaceStorage
{
    public int LevelReached { get; set; }
    public DateTime LevelReachedTime { get; set; }
}
