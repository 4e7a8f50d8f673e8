/*
 * Adds a tremble to a two-by-two obstacle: SetHealth starts it once health is down to 1 or less,
 * and Dispose stops it.
 */
namespace Kelbrine.Gameplay;

/// <summary>A two-by-two obstacle that shivers when one more hit will burst it.</summary>
public abstract class TremblingMainMonoView : MultiCellMainMonoView
{
    private readonly Tremble _tremble;

    private protected TremblingMainMonoView(string picture, ParticleSettings debris)
        : base(picture, debris, cells: 2) => _tremble = new Tremble(Figure.Parts);

    protected override void SetHealth(int health)
    {
        base.SetHealth(health);
        // Health 2 leaves the figure still, while 1 and 0 start the tremble.
        if (health <= 1)
        {
            _tremble.Start();
        }
    }

    public override void Dispose()
    {
        _tremble.Stop();
        base.Dispose();
    }
}
