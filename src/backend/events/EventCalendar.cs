using System.Globalization;
using System.Text.Json;
using Core.Services.Events;
using Google.Protobuf.WellKnownTypes;

namespace Kelbrine.Backend;

/// <summary>One session of one event, as the calendar lays it out.</summary>
internal sealed record EventSession(
    EventType Event, int Id, DateTimeOffset Begins, DateTimeOffset Ends, int Size, int MinLevel, int MinEpisode)
{
    public bool IsRunning(DateTimeOffset now) => Begins <= now && now < Ends;

    public EventInfoV2 ToInfo() => new()
    {
        EventType = Event,
        SessionId = Id,
        BeginsAt = Timestamp.FromDateTimeOffset(Begins),
        EndsAt = Timestamp.FromDateTimeOffset(Ends),
        Size = Size,
        MinLevel = MinLevel,
        MinEpisode = MinEpisode,
    };
}

/// <summary>
/// A run of sessions of one event: the first begins at <see cref="Begins"/>, each lasts <see cref="Length"/>, and the
/// next begins <see cref="Every"/> after the one before. With a count of sessions it stops, and else it runs on.
/// </summary>
internal sealed record EventSeries(
    EventType Event, int FirstSession, DateTimeOffset Begins, TimeSpan Length, TimeSpan Every, int? Sessions, int Size,
    int MinLevel, int MinEpisode)
{
    public int? LastIndex => Sessions - 1;

    public DateTimeOffset? Finish => LastIndex is { } last ? Begins + (Every * last) + Length : null;

    private TimeSpan Period => Every;

    public EventSession At(int index) => new(
        Event, FirstSession + index, Begins + (Period * index), Begins + (Period * index) + Length, Size, MinLevel, MinEpisode);

    /// <summary>The latest session begun by then, which may have ended, or null before the first.</summary>
    public int? IndexAt(DateTimeOffset now)
    {
        if (now < Begins)
        {
            return null;
        }

        var index = (long)Math.Floor((now - Begins) / Period);
        return (int)Math.Min(index, LastIndex ?? int.MaxValue);
    }

    /// <summary>The sessions that touch the window, a few thousand at most.</summary>
    public IEnumerable<EventSession> Within(DateTimeOffset from, DateTimeOffset to)
    {
        var first = Math.Max(0, (IndexAt(from) ?? 0) - 1);
        for (var index = first; index <= (LastIndex ?? int.MaxValue) && index - first < 20_000; index++)
        {
            var session = At(index);
            if (session.Begins > to)
            {
                yield break;
            }

            yield return session;
        }
    }
}

/// <summary>
/// The event calendar that a designer edits in content/events/calendar.json. It is read once, when the server starts, and
/// the clock then rolls each series on: what runs now and what comes next follow from the time alone. An entry that is
/// malformed, over, longer than a year or overlapping an earlier entry of its event is left out with a line in the log,
/// and the other entries still run.
/// </summary>
internal sealed class EventCalendar
{
    public const string FileName = "calendar.json";

    /// <summary>
    /// The most rows that a group's board may hold. A board is read whole, in one frame, and a board of this many rows
    /// still fits in one with room to spare.
    /// </summary>
    public const int LargestBoard = 10_000;

    private static readonly TimeSpan LongestSession = TimeSpan.FromDays(365);

    private readonly List<EventSeries> _series;

    public EventCalendar(IEnumerable<EventSeries> series) => _series = [.. series];

    public IReadOnlyList<EventSeries> Series => _series;

    public static EventCalendar Load(string? folder, DateTimeOffset now, Action<string> log)
    {
        var path = Path.Combine(folder ?? ContentFolders.Find("events"), FileName);
        if (!File.Exists(path))
        {
            log($"The event calendar {FileName} is missing, so no events run.");
            return new EventCalendar([]);
        }

        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path));
            return Parse(document.RootElement, now, log);
        }
        catch (JsonException error)
        {
            log($"The event calendar is not JSON, so no events run: {error.Message}");
            return new EventCalendar([]);
        }
    }

    public static EventCalendar Parse(JsonElement root, DateTimeOffset now, Action<string> log)
    {
        var accepted = new List<EventSeries>();
        if (!root.TryGetProperty("series", out var entries) || entries.ValueKind != JsonValueKind.Array)
        {
            log("The event calendar has no list of series, so no events run.");
            return new EventCalendar([]);
        }

        var place = 0;
        foreach (var entry in entries.EnumerateArray())
        {
            place++;
            if (Read(entry) is not { } series)
            {
                log($"Event calendar entry {place} is malformed and left out.");
            }
            else if (Refusal(series, accepted, now) is { } reason)
            {
                log($"Event calendar entry {place} ({series.Event}) is left out: {reason}.");
            }
            else
            {
                accepted.Add(series);
            }
        }

        return new EventCalendar(accepted);
    }

    /// <summary>The session of the event that runs now, if any.</summary>
    public EventSession? Current(EventType type, DateTimeOffset now)
    {
        foreach (var series in _series.Where(series => series.Event == type))
        {
            if (series.IndexAt(now) is { } index && series.At(index) is var session && session.IsRunning(now))
            {
                return session;
            }
        }

        return null;
    }

    /// <summary>The first session of the event that begins after now.</summary>
    public EventSession? Next(EventType type, DateTimeOffset now)
    {
        EventSession? next = null;
        foreach (var series in _series.Where(series => series.Event == type))
        {
            var index = series.IndexAt(now) is { } begun ? begun + 1 : 0;
            if (index <= (series.LastIndex ?? int.MaxValue) && series.At(index) is var session
                && (next is null || session.Begins < next.Begins))
            {
                next = session;
            }
        }

        return next;
    }

    /// <summary>A session by its number, also one that is over.</summary>
    public EventSession? Find(EventType type, int id)
    {
        foreach (var series in _series.Where(series => series.Event == type))
        {
            var index = id - series.FirstSession;
            if (index >= 0 && index <= (series.LastIndex ?? int.MaxValue))
            {
                return series.At(index);
            }
        }

        return null;
    }

    private static EventSeries? Read(JsonElement entry)
    {
        try
        {
            var type = entry.GetProperty("event").GetString();
            if (!System.Enum.TryParse<EventType>(type?.Replace("_", "", StringComparison.Ordinal), ignoreCase: true, out var kind)
                || !System.Enum.IsDefined(kind) || kind is EventType.GeneralGlobal or EventType.GeneralLocal or EventType.TeamBattleInner)
            {
                return null;
            }

            var begins = DateTimeOffset.Parse(
                entry.GetProperty("begins").GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal);
            return new EventSeries(
                kind,
                entry.GetProperty("firstSession").GetInt32(),
                begins.ToUniversalTime(),
                TimeSpan.FromHours(entry.GetProperty("hours").GetDouble()),
                TimeSpan.FromHours((entry.TryGetProperty("everyHours", out var every) ? every : entry.GetProperty("hours")).GetDouble()),
                entry.TryGetProperty("sessions", out var count) ? count.GetInt32() : null,
                entry.GetProperty("size").GetInt32(),
                entry.GetProperty("minLevel").GetInt32(),
                entry.TryGetProperty("minEpisode", out var episode) ? episode.GetInt32() : 0);
        }
        catch (Exception error) when (error is KeyNotFoundException or InvalidOperationException or FormatException
            or ArgumentException or OverflowException)
        {
            return null;
        }
    }

    private static string? Refusal(EventSeries series, List<EventSeries> accepted, DateTimeOffset now)
    {
        if (series.FirstSession <= 0 || series.Size <= 0 || series.MinLevel < 0 || series.MinEpisode < 0
            || series.Sessions is <= 0)
        {
            return "its first session, size, minimum level, episode and count must be positive";
        }

        if (series.Size > LargestBoard)
        {
            return $"a group's board holds at most {LargestBoard} rows";
        }

        if (series.Length <= TimeSpan.Zero || series.Length > LongestSession)
        {
            return "a session must last more than nothing and at most a year";
        }

        if (series.Every < series.Length)
        {
            return "its sessions overlap each other";
        }

        if (series.Finish is { } finish && finish <= now)
        {
            return "its sessions are over";
        }

        var lastId = (long)series.FirstSession + (series.LastIndex ?? int.MaxValue - series.FirstSession);
        if (lastId > int.MaxValue)
        {
            return "its session numbers run out";
        }

        foreach (var other in accepted.Where(other => other.Event == series.Event))
        {
            var otherLast = (long)other.FirstSession + (other.LastIndex ?? int.MaxValue - other.FirstSession);
            if (series.FirstSession <= otherLast && other.FirstSession <= lastId)
            {
                return "its session numbers are those of an earlier entry";
            }

            if (Overlap(series, other, now))
            {
                return "its sessions overlap those of an earlier entry";
            }
        }

        return null;
    }

    // Only the sessions that a player can still meet matter, so the check looks a year ahead.
    private static bool Overlap(EventSeries one, EventSeries other, DateTimeOffset now)
    {
        var (from, to) = (now - LongestSession, now + LongestSession);
        var theirs = other.Within(from, to).ToList();
        return one.Within(from, to).Any(mine => theirs.Any(session => mine.Begins < session.Ends && session.Begins < mine.Ends));
    }
}
