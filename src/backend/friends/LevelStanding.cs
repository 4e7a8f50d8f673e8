namespace Kelbrine.Backend;

/// <summary>
/// The simulated players in the order of the levels board, kept between reads. A player's last visit moves from hour to
/// hour, so each new hour orders everybody afresh; within the hour only levels move, one player at a time, so a read puts
/// the few players whose level went up since the last one into their new places. What a read sees is what ordering the
/// whole world at its moment would give. The one player whose last visit moves all the time is left out, for the caller
/// to rank with the accounts.
/// </summary>
internal sealed class LevelStanding(Population population)
{
    // A level's next rise is worked out in floating point; a player is looked at again this long before it.
    private static readonly TimeSpan Margin = TimeSpan.FromSeconds(1);

    private readonly Population _population = population;
    private readonly Lock _gate = new();
    private readonly string[] _ids = [.. Enumerable.Range(0, population.Count).Select(Population.IdOf)];
    private readonly long[] _scores = new long[population.Count];
    private readonly DateTimeOffset[] _visits = new DateTimeOffset[population.Count];
    private readonly PriorityQueue<int, DateTimeOffset> _rises = new();
    private List<int> _order = [];
    private long _hour = long.MinValue;
    private DateTimeOffset _at = DateTimeOffset.MinValue;

    /// <summary>Brings the order to <paramref name="now"/> and lets <paramref name="read"/> look at it, under the lock.</summary>
    public T Read<T>(DateTimeOffset now, Func<View, T> read)
    {
        lock (_gate)
        {
            MoveTo(now);
            return read(new View(this));
        }
    }

    private int Compare(int one, int other) => _scores[one] != _scores[other]
        ? _scores[other].CompareTo(_scores[one])
        : string.CompareOrdinal(_ids[one], _ids[other]);

    private int Compare(int one, long score, string id) => _scores[one] != score
        ? score.CompareTo(_scores[one])
        : string.CompareOrdinal(_ids[one], id);

    /// <summary>How many players of the order stand ahead of a row with that score and id.</summary>
    private int Ahead(long score, string id)
    {
        var (low, high) = (0, _order.Count);
        while (low < high)
        {
            var middle = (low + high) >>> 1;
            if (Compare(_order[middle], score, id) < 0)
            {
                low = middle + 1;
            }
            else
            {
                high = middle;
            }
        }

        return low;
    }

    private void MoveTo(DateTimeOffset now)
    {
        var hour = now.ToUnixTimeSeconds() / 3600;
        if (hour != _hour || now < _at)
        {
            Rebuild(now, hour);
            return;
        }

        _at = now;
        while (_rises.TryPeek(out var index, out var due) && due <= now)
        {
            _rises.Dequeue();
            var score = TeamBoards.MergedScore(_population.LevelOf(index, now), _visits[index]);
            if (score != _scores[index])
            {
                _order.RemoveAt(Ahead(_scores[index], _ids[index]));
                _scores[index] = score;
                _order.Insert(Ahead(score, _ids[index]), index);
            }

            Schedule(index, now);
        }
    }

    private void Rebuild(DateTimeOffset now, long hour)
    {
        (_hour, _at) = (hour, now);
        _rises.Clear();
        var order = new List<int>(_population.Count);
        for (var index = 0; index < _population.Count; index++)
        {
            if (!_population.VisitsByTheHour(index))
            {
                continue;
            }

            _visits[index] = _population.LastActiveOf(index, now);
            _scores[index] = TeamBoards.MergedScore(_population.LevelOf(index, now), _visits[index]);
            order.Add(index);
            Schedule(index, now);
        }

        order.Sort(Compare);
        _order = order;
    }

    // A rise that is due within the margin is looked at again on every later read until it has come.
    private void Schedule(int index, DateTimeOffset now)
    {
        if (_population.NextLevelAt(index, now) is { } rise)
        {
            var due = rise - Margin;
            _rises.Enqueue(index, due > now ? due : now + TimeSpan.FromTicks(1));
        }
    }

    /// <summary>The order at one moment, best first.</summary>
    public readonly struct View
    {
        private readonly LevelStanding _standing;

        internal View(LevelStanding standing) => _standing = standing;

        public int Count => _standing._order.Count;

        public (string Id, long Score) this[int place] =>
            (_standing._ids[_standing._order[place]], _standing._scores[_standing._order[place]]);

        /// <summary>How many players of the order stand ahead of a row with that score and id.</summary>
        public int Ahead(long score, string id) => _standing.Ahead(score, id);

        /// <summary>The player's score, when the order holds that player.</summary>
        public long? ScoreOf(int index) =>
            index >= 0 && index < _standing._ids.Length && _standing._population.VisitsByTheHour(index)
                ? _standing._scores[index] : null;
    }
}
