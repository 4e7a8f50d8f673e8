namespace Kelbrine.Backend;

/// <summary>What a designer tunes about the simulated players. The same settings and seed give the same world.</summary>
public sealed record WorldSettings
{
    public long Seed { get; init; } = 20270101;

    public int Players { get; init; } = 4000;

    public int Teams { get; init; } = 300;

    /// <summary>Scales how often the simulated players chat, ask for lives, send gifts, join and leave.</summary>
    public double Activity { get; init; } = 1.0;

    /// <summary>The quickest and the slowest answer to something that the player did.</summary>
    public TimeSpan ShortestReply { get; init; } = TimeSpan.FromSeconds(20);

    public TimeSpan LongestReply { get; init; } = TimeSpan.FromMinutes(4);

    /// <summary>How long an owner must have been away before a member may claim the team.</summary>
    public TimeSpan OwnerAbsence { get; init; } = TimeSpan.FromDays(14);

    /// <summary>Holds the chat phrases and the names. By default, content/world beside or above the program.</summary>
    public string? ContentFolder { get; init; }
}
