using System.Runtime.InteropServices;

namespace Kelbrine.Engine;

/// <summary>
/// Tweens and callbacks on one timeline. Whatever starts at the same time runs in the order it was added, and a sequence
/// of no length still fires and completes.
/// </summary>
public sealed class Sequence : Tween
{
    private int _room;
    private List<Entry>? _entries;
    private float _lastAppendTime;
    private float _time;

    // How many entries have been placed, by which an entry's tween, or what it calls, tells that it has added to the list.
    private int _placed;

    public Sequence()
        : this(0)
    {
    }

    /// <summary>A sequence with room for <paramref name="entries"/> tweens and callbacks before it has to grow.</summary>
    public Sequence(int entries) => _room = entries;

    /// <summary>
    /// This sequence made new and empty, with room for <paramref name="entries"/>, once it has ended and left the tweens that
    /// play, so that what plays one sequence after another makes it once; while it still plays, a new sequence. Like a new one
    /// it plays from the next tween step.
    /// </summary>
    public Sequence Again(int entries)
    {
        if (!HasLeft)
        {
            return new Sequence(entries);
        }

        Renew();
        (_room, _lastAppendTime, _time, Duration) = (entries, 0, 0, 0);
        return this;
    }

    public Sequence Append(Tween tween) => Insert(_lastAppendTime = Duration, tween);

    public Sequence Append(Action callback) => Insert(_lastAppendTime = Duration, callback);

    public Sequence AppendInterval(float seconds)
    {
        _lastAppendTime = Duration;
        Duration += seconds;
        return this;
    }

    /// <summary>Starts together with what was appended last.</summary>
    public Sequence Join(Tween tween) => Insert(_lastAppendTime, tween);

    public Sequence Insert(float time, Tween tween) => Place(new Entry(time, Adopt(tween), null, null, null));

    public Sequence Insert(float time, Action callback) => Place(new Entry(time, null, callback, null, null));

    /// <summary>Calls back with the argument, without a closure or an entry object of its own for each call.</summary>
    public Sequence Insert<T>(float time, Action<T> callback, T argument) =>
        Place(new Entry(time, null, callback, argument, Caller<T>.Call));

    public Sequence Prepend(Tween tween) =>
        PrependInterval(tween.TotalDuration).Place(new Entry(0, Adopt(tween), null, null, null), first: true);

    public Sequence Prepend(Action callback) => Place(new Entry(0, null, callback, null, null), first: true);

    public Sequence PrependInterval(float seconds)
    {
        foreach (ref var entry in CollectionsMarshal.AsSpan(Entries))
        {
            entry.Start += seconds;
        }

        _lastAppendTime += seconds;
        Duration += seconds;
        return this;
    }

    private List<Entry> Entries => _entries ??= Room.Take(_room);

    private protected override void Apply(float time)
    {
        time = Ease is null || Duration <= 0 ? time : Ease.Evaluate(time / Duration) * Duration;
        var isBackwards = time < _time;
        _time = time;
        for (var i = 0; IsActive && _entries is { } entries && i < entries.Count; i++)
        {
            var index = isBackwards ? entries.Count - 1 - i : i;
            var entry = entries[index];
            var isReached = time >= entry.Start - Slack;
            if ((isReached || entry.WasReached) && entry.Tween is { } tween)
            {
                var placed = _placed;
                tween.Seek(time - entry.Start);

                // A nested tween that added to this sequence as it played, such as an inner sequence's callback, has moved the
                // entries after where the new ones went: the entry is found again, so that it is the one marked as reached,
                // and the pass goes on after it. One added behind it is reached in the next frame.
                if (_placed != placed && _entries is { } moved)
                {
                    (entries, index) = (moved, IndexOf(moved, tween));
                    i = isBackwards ? entries.Count - 1 - index : index;
                }
            }

            var isNew = isReached && !entry.WasReached;
            CollectionsMarshal.AsSpan(entries)[index].WasReached = isReached;
            if (isNew)
            {
                entry.Call();
            }
        }
    }

    private protected override void Restart()
    {
        _time = 0;
        for (var i = (_entries?.Count ?? 0) - 1; i >= 0; i--)
        {
            CollectionsMarshal.AsSpan(_entries)[i].WasReached = false;
            _entries![i].Tween?.Rewind();
        }
    }

    /// <summary>A sequence that has ended plays no more, so its list of entries serves the next one.</summary>
    private protected override void Retire()
    {
        if (_entries is { } entries)
        {
            _entries = null;
            Room.Give(entries);
        }
    }

    private static int IndexOf(List<Entry> entries, Tween tween)
    {
        var index = 0;
        while (entries[index].Tween != tween)
        {
            index++;
        }

        return index;
    }

    private static Tween Adopt(Tween tween)
    {
        tween.IsNested = float.IsFinite(tween.TotalDuration)
            ? true
            : throw new ArgumentException("An endless tween cannot be part of a sequence; loop the sequence.", nameof(tween));
        return tween;
    }

    private Sequence Place(Entry entry, bool first = false)
    {
        var entries = Entries;
        var index = entries.Count;
        while (!first && index > 0 && entries[index - 1].Start > entry.Start + Slack)
        {
            index--;
        }

        entries.Insert(first ? 0 : index, entry);
        _placed++;
        Duration = Math.Max(Duration, entry.Start + (entry.Tween?.TotalDuration ?? 0));
        return this;
    }

    /// <summary>A tween, a callback, or a callback with its argument, which the invoker hands to it.</summary>
    private struct Entry(float start, Tween? tween, Delegate? callback, object? argument, Action<Delegate, object?>? invoke)
    {
        public float Start = start;
        public bool WasReached;
        public readonly Tween? Tween = tween;
        private readonly Delegate? _callback = callback;
        private readonly object? _argument = argument;
        private readonly Action<Delegate, object?>? _invoke = invoke;

        public readonly void Call()
        {
            if (_invoke is not null)
            {
                _invoke(_callback!, _argument);
            }
            else if (_callback is Action callback)
            {
                Log.Guard(callback);
            }
        }
    }

    /// <summary>The lists of entries of sequences that have ended, emptied, for those that start.</summary>
    private static class Room
    {
        private const int MostKept = 16;
        private static readonly Stack<List<Entry>> Kept = new();

        public static List<Entry> Take(int entries)
        {
            lock (Kept)
            {
                if (Kept.TryPop(out var kept))
                {
                    kept.EnsureCapacity(entries);
                    return kept;
                }
            }

            return new(entries);
        }

        public static void Give(List<Entry> entries)
        {
            entries.Clear();
            lock (Kept)
            {
                if (Kept.Count < MostKept)
                {
                    Kept.Push(entries);
                }
            }
        }
    }

    /// <summary>Calls a callback that takes an argument of its own type, one delegate for each type.</summary>
    private static class Caller<T>
    {
        public static readonly Action<Delegate, object?> Call = (callback, argument) => Log.Guard((Action<T>)callback, (T)argument!);
    }
}
