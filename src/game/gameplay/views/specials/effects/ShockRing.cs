namespace Kelbrine.Gameplay;

/// <summary>Two rings that widen at a steady speed. They are strokes: a picture this large would be slow to draw.</summary>
public sealed class ShockRing : Node
{
    private const float BandWidth = 0.2f;

    public ShockRing(float speed, float seconds)
    {
        Rgba[] bands = [Rgba.White, SpecialArt.Gold];
        var clip = new Clip().Fade(this, (0, 0.9f), (seconds * 0.6f, 0.8f), (seconds, 0));
        for (var i = 0; i < bands.Length; i++)
        {
            var ring = Add(new Arc(bands[i], BandWidth));
            var start = 2.4f - (i * BandWidth * 2);
            clip.Value(
                () => ring.Size.X,
                width => ring.Size = new Vector2(width),
                (0, start),
                (seconds, start + (2 * speed * seconds), Ease.Linear));
        }

        AddComponent(new ClipPlayer { AutoPlay = clip });
    }
}
