namespace Kelbrine.Data;

/// <summary>The player's run in the champions league.</summary>
public sealed class ChampionsLeagueStorage : EventStorage
{
    public ChampionsLeagueStorage() => LastJoinedSessionId = -1;

    public int ActiveLevel { get; set; } = 1;
    public int ConsecutiveFailCount { get; set; }
    public DateTime StartDate { get; set; }
    public int TrialCount { get; set; }
    public int Trophies { get; set; }
    public DateTime TrophiesReachedTime { get; set; }
}

/// <summary>The player's points in a tournament.</summary>
public sealed class TournamentsStorage : EventStorage
{
    public TournamentsStorage() => ClaimedShowedAt = -99;

    public DateTime PointsReachedTime { get; set; }
    public int Points { get; set; }
}

/// <summary>The player's place in the race to beat a number of levels.</summary>
public sealed class BeatXLevelsStorage : LevelRaceStorage;

/// <summary>The player's score in the one-hour race.</summary>
public sealed class OneHourStorage : RaceStorage
{
    public int RawScore { get; set; }
    public DateTime ScoreSetTime { get; set; }

    /// <summary>The end of the player's own hour, which may come before the event's.</summary>
    public DateTime EndOfRace { get; set; }
}

/// <summary>The player's share in a team battle.</summary>
public sealed class TeamBattleStorage : LevelRaceStorage
{
    /// <summary>The leaderboard of the members of the player's team.</summary>
    public string? InnerLeaderboardId { get; set; }

    public DateTime LastClaimTime { get; set; }
    public string? LastJoinedWithTeam { get; set; }
}

/// <summary>The player's run in the win-streak event.</summary>
public sealed class WinStreakStorage : LevelRaceStorage
{
    /// <summary>Still set at the next start of the game, it means that the level was abandoned.</summary>
    public bool LevelStarted { get; set; }

    public int LastRewardSessionId { get; set; }
    public DateTime EndOfRace { get; set; }
    public DateTime LastClaimTime { get; set; }
    public int Competitors { get; set; }
    public int OldCompetitors { get; set; }
    public List<string>? CompetitorFbIds { get; set; }
    public bool EndEventSilentlyOnNextAppLoad { get; set; }
    public int LastJumpAnimationAtLevel { get; set; }
}

/// <summary>The world and country leaderboards that the player has joined, and in which champions-league session.</summary>
public sealed class GlobalBoardStorage : SaveRecord
{
    public string? GlobalBoardId { get; set; }
    public string? LocalBoardId { get; set; }
    public string? GivenLocale { get; set; }
    public int LocalEventSessionId { get; set; }
    public int GlobalEventSessionId { get; set; }
}
