namespace Kelbrine.Gameplay;

/// <summary>
/// The motions that all board items share, for a body one cell high. Their keys are made once and shared by every
/// view's clip: a clip never changes the keys that it is given.
/// </summary>
public static class ItemClips
{
    private static readonly Key2[] LandSquash = [(0, 1, 1), (0.05f, 1.07f, 0.88f, Ease.OutQuad), (0.14f, 0.98f, 1.03f), (0.24f, 1, 1)];
    private static readonly Key[] LandHop = [(0, 0), (0.05f, -0.06f, Ease.OutQuad), (0.14f, 0.06f), (0.24f, 0)];
    private static readonly Key[] WobbleTurn = [(0, 0), (0.05f, 12, Ease.OutQuad), (0.14f, -10), (0.23f, 6), (0.32f, 0)];
    private static readonly Key[] PopSwell = [(0, 1), (0.04f, 1.16f, Ease.OutQuad), (0.13f, 0, Ease.InQuad)];
    private static readonly Key[] TrembleTurn = [(0, 0), (0.04f, 6), (0.12f, -6), (0.16f, 0)];
    private static readonly Key[] TrembleSwell = [(0, 1.04f), (0.08f, 1.1f), (0.16f, 1.04f)];

    /// <summary>Squashes onto the floor of the cell and hops once.</summary>
    public static Clip Land(Node body) => new Clip().Squash(body, LandSquash).MoveY(body, LandHop);

    /// <summary>Shakes its head at a tap that does nothing.</summary>
    public static Clip Wobble(Node body) => new Clip().Rotate(body, WobbleTurn);

    /// <summary>Swells for an instant and is gone.</summary>
    public static Clip Pop(Node body) => new Clip().Scale(body, PopSwell);

    /// <summary>Shivers for as long as something is about to happen to it.</summary>
    public static Clip Tremble(Node body) => new Clip().Rotate(body, TrembleTurn).Scale(body, TrembleSwell).Loop();
}
