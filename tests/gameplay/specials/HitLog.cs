namespace Kelbrine.Gameplay.Tests;

/// <summary>Notes which cubes are destroyed, by what and when.</summary>
internal sealed class HitLog
{
    /// <summary>Far shorter than a frame, so that times can be compared with the tuned delays.</summary>
    public const float Tick = 0.002f;

    private readonly TestLevel _level;

    public HitLog(TestLevel level)
    {
        _level = level;
        var start = Time.Now;
        Broker.Subscribe<DestroyThisBoardItemEvent>(message =>
        {
            if (message.BoardItem.IsZezur)
            {
                Hits.Add(new Hit(message.Damage, Time.Now - start));
            }
        }).AddTo(level.Scene);
    }

    public List<Hit> Hits { get; } = [];

    /// <summary>Taps a cell and lets everything run its course in small steps.</summary>
    public static HitLog Tap(TestLevel level, int x, int y)
    {
        var log = new HitLog(level);
        level.Tap(x, y);
        for (var step = 0; !level.IsAtRest && step < 10 / Tick; step++)
        {
            level.Host.Step(Tick);
        }

        level.Settle();
        return log;
    }

    /// <summary>The board's rows, with each hit cell showing how many delays after the first of these hits it was hit.</summary>
    public string Picture(double delay, Func<Hit, bool>? filter = null)
    {
        var hits = Hits.Where(filter ?? (_ => true)).ToList();
        return string.Join('/', _level.Board.Chunk(_level.Board.Width).Reverse().Select(row => string.Concat(row.Select(Show))));

        string Show(ICell cell) => hits.Find(hit => hit.Damage.Cell == cell) is { } hit
            ? $"{Math.Round((hit.Seconds - hits[0].Seconds) / delay)}"
            : ".";
    }

    public sealed record Hit(Damage Damage, double Seconds)
    {
        public DamageType Type => Damage.DamageType;
    }
}
