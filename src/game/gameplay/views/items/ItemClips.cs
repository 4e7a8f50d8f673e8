namespace Kelbrine.Gameplay;

/// <summary>The motions that all board items share, for a body one cell high.</summary>
public static class ItemClips
{
    /// <summary>Squashes onto the floor of the cell and hops once.</summary>
    public static Clip Land(Node body) => new Clip()
        .Squash(body, (0, 1, 1), (0.05f, 1.07f, 0.88f, Ease.OutQuad), (0.14f, 0.98f, 1.03f), (0.24f, 1, 1))
        .MoveY(body, (0, 0), (0.05f, -0.06f, Ease.OutQuad), (0.14f, 0.06f), (0.24f, 0));

    /// <summary>Shakes its head at a tap that does nothing.</summary>
    public static Clip Wobble(Node body) => new Clip()
        .Rotate(body, (0, 0), (0.05f, 12, Ease.OutQuad), (0.14f, -10), (0.23f, 6), (0.32f, 0));

    /// <summary>Swells for an instant and is gone.</summary>
    public static Clip Pop(Node body) => new Clip().Scale(body, (0, 1), (0.04f, 1.16f, Ease.OutQuad), (0.13f, 0, Ease.InQuad));

    /// <summary>Shivers for as long as something is about to happen to it.</summary>
    public static Clip Tremble(Node body) => new Clip()
        .Rotate(body, (0, 0), (0.04f, 6), (0.12f, -6), (0.16f, 0))
        .Scale(body, (0, 1.04f), (0.08f, 1.1f), (0.16f, 1.04f))
        .Loop();
}
