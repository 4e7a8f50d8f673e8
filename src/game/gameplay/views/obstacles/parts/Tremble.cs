/*
 * Loops a small shake on a node and puts the node back in its place when stopped.
 */
namespace Kelbrine.Gameplay;

/// <summary>The endless shiver of something that is about to burst.</summary>
internal sealed class Tremble(Node node)
{
    /// <summary>
    /// Read once, at construction, so the node must be in position by then; Stop returns it here.
    /// </summary>
    private readonly Vector2 _rest = node.Position;
    private Tween? _shake;

    public void Start(float duration = 0.15f, float strength = 0.02f, float randomness = 50)
    {
        Stop();
        _shake = node.ShakePosition(duration, new Vector2(strength), vibrato: 1, randomness).Looped(yoyo: true);
    }

    public void Stop()
    {
        _shake?.Kill();
        node.Position = _rest;
    }
}
