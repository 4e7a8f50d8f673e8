namespace Kelbrine.Engine;

/// <summary>How much decoration the device can afford.</summary>
public static class EngineQuality
{
    public const int LevelCount = 3;

    /// <summary>From 0, the lowest, to one below <see cref="LevelCount"/>.</summary>
    public static int Level { get; set; } = 1;

    /// <summary>What draws the frames. A host that has a graphics card names it here.</summary>
    public static string GraphicsDeviceName { get; set; } = "Software";
}
