using Newtonsoft.Json;

namespace Quorvane.Platform.Leaderboards;

/// <summary>A row of a platform leaderboard.</summary>
public record struct Entity(
    [property: JsonProperty("publicID")] string Id,
    [property: JsonProperty("score")] long Score,
    [property: JsonProperty("rank")] int Rank)
{
    public static implicit operator Entity<object>(Entity entity) => new(entity.Id, entity.Score, entity.Rank, new object());
}

/// <summary>A row of a platform leaderboard with its metadata. Rows are ordered by id alone.</summary>
public record struct Entity<T>(
    [property: JsonProperty("publicID")] string Id,
    [property: JsonProperty("score")] long Score,
    [property: JsonProperty("rank")] int Rank,
    [property: JsonProperty("metadata")] T Metadata) : IComparable<Entity<T>>
{
    public static implicit operator Entity(Entity<T> entity) => new(entity.Id, entity.Score, entity.Rank);

    public static explicit operator Entity<T>(Entity<object> entity) =>
        new(entity.Id, entity.Score, entity.Rank, (T)entity.Metadata);

    public readonly int CompareTo(Entity<T> other) => string.CompareOrdinal(Id, other.Id);
}
