using Core.Services.Events;
using Google.Protobuf.WellKnownTypes;
using Kelbrine.Foundation;

namespace Kelbrine.Data;

/// <summary>
/// How far the server lets the player go during one session of its calendar. A limit of 0 means that none is known.
/// </summary>
public abstract class ContentLimit<TSelf> : Copyable<TSelf>
    where TSelf : ContentLimit<TSelf>
{
    protected ContentLimit(EventInfoV2? session) =>
        (Until, StartsAt, SessionId) = (session?.EndsAt?.Clone(), session?.BeginsAt?.Clone(), session?.SessionId ?? 0);

    public Timestamp? Until { get; set; }
    public Timestamp? StartsAt { get; set; }
    public int SessionId { get; set; }

    protected abstract int Limit { get; }

    public bool IsActive() => StartsAt?.ToDateTime() <= Host.Clock.UtcNow && Host.Clock.UtcNow <= Until?.ToDateTime();

    public bool IsSelfNewer(TSelf other) => other.SessionId < SessionId;

    public override bool Equals(object? obj) => obj is TSelf other
        && (SessionId, Limit) == (other.SessionId, other.Limit) && Equals(StartsAt, other.StartsAt) && Equals(Until, other.Until);

    public override int GetHashCode() => SessionId ^ Limit ^ (StartsAt?.GetHashCode() ?? 17) ^ (Until?.GetHashCode() ?? 31);
}

/// <summary>The last normal level that the server allows.</summary>
public sealed class MaxLevelData(EventInfoV2? session) : ContentLimit<MaxLevelData>(session)
{
    public MaxLevelData() : this(null)
    {
    }

    public int MaxLevel { get; set; } = session?.MinLevel ?? 0;

    protected override int Limit => MaxLevel;
}

/// <summary>The last episode that the server allows.</summary>
public sealed class MaxEpisodeData(EventInfoV2? session) : ContentLimit<MaxEpisodeData>(session)
{
    public MaxEpisodeData() : this(null)
    {
    }

    public int MaxEpisode { get; set; } = session?.MinEpisode ?? 0;

    protected override int Limit => MaxEpisode;
}
