namespace Kelbrine.Gameplay;

/// <summary>The keys and colours of the obstacles' pictures.</summary>
internal static class ObstacleArt
{
    public static IReadOnlyList<Color> Colors => ThreeByThreeColorChangeControllerObstacle.DefaultColorSequence;

    public static string Key(string name) => "obstacles/" + name;

    public static Sprite Picture(string name, float scale = 1) => Sprite.World(Key(name), scale);

    /// <summary>A place in a picture, given from its centre in the units that it was drawn in.</summary>
    public static Vector2 Point(float x, float y) => new Vector2(x, y) / Art.UnitsPerCell;
}
