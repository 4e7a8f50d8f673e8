using Kelbrine.Foundation;
using Newtonsoft.Json;

namespace Kelbrine.Data;

/// <summary>The name of a timer. Two tokens with one <see cref="Id"/> mean the same timer.</summary>
public sealed class ScheduleToken : Copyable<ScheduleToken>, IEquatable<ScheduleToken>
{
    public ScheduleToken()
    {
    }

    public ScheduleToken(string group, string key, bool isPersistent) =>
        (Group, Key, Id, IsPersistent) =
            (Require(group, nameof(group)), Require(key, nameof(key)), $"{group}-{key}", isPersistent);

    public ScheduleToken(string id, bool isPersistent)
    {
        var pieces = Require(id, nameof(id)).Split('-');
        (Group, Key, Id, IsPersistent) = (pieces[0], pieces.ElementAtOrDefault(1) ?? "", id, isPersistent);
    }

    public ScheduleToken(ScheduleToken other) => CopyFrom(other);

    public string Group { get; init; } = "";
    public string Id { get; init; } = "";
    public string Key { get; init; } = "";

    /// <summary>Whether the timer is kept in the save. The flag itself is not, so a token read from there has it off.</summary>
    [JsonIgnore]
    public bool IsPersistent { get; init; }

    public bool Equals(ScheduleToken? other) => Id == other?.Id;

    public override bool Equals(object? obj) => Equals(obj as ScheduleToken);

    public override int GetHashCode() => string.IsNullOrEmpty(Id) ? 0 : StringComparer.Ordinal.GetHashCode(Id);

    public override string ToString() => Id;

    private static string Require(string text, string name) =>
        string.IsNullOrEmpty(text) ? throw new ArgumentNullException(name) : text;
}

/// <summary>A running timer.</summary>
public sealed class ScheduleData : Copyable<ScheduleData>
{
    /// <summary>The seconds of one period.</summary>
    public float Duration { get; set; }

    public bool IsRepeat { get; set; }

    /// <summary>When the current period began.</summary>
    public DateTime StartDate { get; set; }

    public ScheduleToken Token { get; set; } = new();

    public float GetTimeToFinish(DateTime now) => (float)Math.Max(0, Duration - (now - StartDate).TotalSeconds);
}
