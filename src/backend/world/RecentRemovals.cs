namespace Kelbrine.Backend;

/// <summary>
/// Who took whom out of which team, and who left which team, for a while. A game announces a removal to the team after
/// the clans service has made it, when the membership that would prove the caller's right is already gone; the team
/// routes accept the announcement only from the player who really made that removal, and only once.
/// </summary>
internal sealed class RecentRemovals(TimeProvider clock)
{
    /// <summary>How long a removal may still be announced.</summary>
    public static readonly TimeSpan Kept = TimeSpan.FromMinutes(10);

    /// <summary>The most removals kept at once; the oldest go first.</summary>
    public const int Capacity = 4096;

    private readonly Lock _gate = new();
    private readonly LinkedList<Removal> _recent = new();

    /// <summary>Notes that <paramref name="by"/> took <paramref name="player"/> out of the team; the same ids for a leave.</summary>
    public void Note(string team, string player, string by)
    {
        lock (_gate)
        {
            Expire();
            _recent.AddLast(new Removal(team, player, by, clock.GetUtcNow()));
            while (_recent.Count > Capacity)
            {
                _recent.RemoveFirst();
            }
        }
    }

    /// <summary>Takes the removal, if <paramref name="by"/> made it lately; a second announcement of it finds none.</summary>
    public bool Take(string team, string player, string by)
    {
        lock (_gate)
        {
            Expire();
            for (var node = _recent.Last; node is not null; node = node.Previous)
            {
                if (node.Value.Team == team && node.Value.Player == player && node.Value.By == by)
                {
                    _recent.Remove(node);
                    return true;
                }
            }

            return false;
        }
    }

    private void Expire()
    {
        var oldest = clock.GetUtcNow() - Kept;
        while (_recent.First is { } first && first.Value.At < oldest)
        {
            _recent.RemoveFirst();
        }
    }

    private sealed record Removal(string Team, string Player, string By, DateTimeOffset At);
}
