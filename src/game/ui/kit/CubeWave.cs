/*
 * Lines up the cubes once, then poses them afresh from the clock on each update, so a child's
 * index alone sets its turn.
 */
namespace Kelbrine.UI;

/// <summary>The sign that the game is busy: one cube of each colour, hopping in turn.</summary>
public sealed class CubeWave : Node
{
    private const float Side = 80;
    private const float Pitch = 88;
    private const float HopHeight = 44;
    private const float HopSeconds = 0.5f;
    private const float Stagger = 0.11f;
    /// <summary>
    /// The last cube lands at 5 × 0.11 + 0.5 = 1.05 s, leaving 0.15 s of stillness.
    /// </summary>
    private const float Period = 1.2f;

    private static readonly string[] Colors = ["red", "orange", "yellow", "green", "blue", "purple"];

    public CubeWave()
    {
        Size = new Vector2(Pitch * Colors.Length, Side);
        foreach (var (index, color) in Colors.Index())
        {
            Add(Sprite.Icon($"cubes/{color}", Side).At((index - (Colors.Length - 1) / 2f) * Pitch, 0));
        }
    }

    protected override void OnUpdate()
    {
        for (var i = 0; i < Children.Count; i++)
        {
            // Adding Period keeps the remainder from going negative near time zero; a phase of 1
            // or more means resting.
            var phase = (float)((Time.Unscaled + Period - i * Stagger) % Period) / HopSeconds;
            var lift = phase < 1 ? MathF.Sin(phase * MathF.PI) : 0;
            // The full sine tilts one way rising, the other falling, and lands upright.
            Children[i].At(Children[i].Position.X, lift * HopHeight).Rotated(phase < 1 ? 8 * MathF.Sin(2 * phase * MathF.PI) : 0);
        }
    }
}
