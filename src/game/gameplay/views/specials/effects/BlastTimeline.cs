using Kelbrine.Services;

namespace Kelbrine.Gameplay;

/// <summary>Paces the hits of a blast that spreads outward from one cell.</summary>
public static class BlastTimeline
{
    /// <summary>Reports each cell, in list order, at the time the blast reaches its ring around the origin.</summary>
    /// <param name="cells">The cells to report.</param>
    /// <param name="origin">Where the blast starts.</param>
    /// <param name="delayPerCell">Seconds from one ring to the next.</param>
    /// <param name="headStart">How many rings are hit together with the origin.</param>
    /// <param name="damageCallback">Takes each cell.</param>
    /// <param name="again">A sequence of an earlier blast, made new for this one once it has left the tweens that play.</param>
    public static Sequence DamageSequence(
        IReadOnlyList<ICell> cells,
        BoardCoordinate origin,
        float delayPerCell,
        int headStart,
        Action<ICell> damageCallback,
        Sequence? again = null)
    {
        var sequence = again?.Again(cells.Count) ?? new Sequence(cells.Count);
        for (var i = 0; i < cells.Count; i++)
        {
            var ring = Math.Max(0, origin.DistanceChebyshev(cells[i].Coordinate) - headStart);
            sequence.Insert(delayPerCell * ring, damageCallback, cells[i]);
        }

        return sequence;
    }

    /// <summary>Waits until the last item hit has been destroyed, and a while longer.</summary>
    public static Task WaitForDestruction(float extraSeconds, CancellationToken token) =>
        Wait.Seconds(DestructionSeconds(extraSeconds), token);

    /// <summary>How long <see cref="WaitForDestruction"/> waits.</summary>
    public static float DestructionSeconds(float extraSeconds) => GameConfiguration.DESTROY_SPEED + extraSeconds;

    /// <summary>Shakes the board with the tuned strength, or a share of it.</summary>
    public static void Shake(this IGameBoard board, float duration, float share = 1) => board.View.Shake(
        null,
        duration,
        GameConfiguration.BOARD_SHAKE_STRENGTH * share,
        GameConfiguration.BOARD_SHAKE_VIBRATO,
        GameConfiguration.BOARD_SHAKE_RANDOMNESS);

    /// <summary>Starts a pooled effect that outlives the view that asks for it.</summary>
    public static void ShowEffect(this GameSession session, PoolKey effect, Vector2 position) =>
        session.RequireSystem<IIndependentParticleSystem>().NewIndependentParticle(effect, 0, position);
}
