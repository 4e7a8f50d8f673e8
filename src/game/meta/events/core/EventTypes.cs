namespace Kelbrine.Meta.Events;

/// <summary>The answer of a join: whether the player is on the event's board, and if not, whether for want of a connection.</summary>
public readonly record struct JoinGroupResult(bool Joined, bool ConnectionProblem);

/// <summary>A won level as an event counts it.</summary>
public interface IProgressData
{
    /// <summary>The points that the level earns in the event.</summary>
    int GetFinalAmount();
}

/// <summary>How a board is read.</summary>
public enum FetchMode
{
    /// <summary>From the server, unless the cache was written in this run recently enough.</summary>
    Online = 0,

    /// <summary>From the cache only.</summary>
    Offline = 1,
}
