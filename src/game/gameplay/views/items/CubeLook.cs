namespace Kelbrine.Gameplay;

/// <summary>The pictures and the paint of each cube colour.</summary>
public static class CubeLook
{
    private const int FacesPerColor = 5;

    private static readonly string[] Names = ["red", "blue", "green", "yellow", "purple", "orange"];
    private static readonly uint[] Paints = [0xEE3B45, 0x2389F2, 0x45B82E, 0xFFBE1A, 0x9A4BE8, 0xFF7F1F];
    private static readonly uint[] Highlights = [0xFF8A80, 0x7CCBFF, 0x9BE870, 0xFFE873, 0xD29BFF, 0xFFB86B];

    private static readonly string[] Symbols =
        [.. Names.SelectMany(name => new[] { "", "-plus", "-line", "-bomb", "-color-bomb" }.Select(hint => $"cubes/{name}{hint}"))];

    /// <summary>The colour as the pictures' file names spell it.</summary>
    public static string Name(Color color) => Names[Index(color)];

    /// <summary>The face that shows which special item the cube's group would form.</summary>
    public static string Face(Color color, ZezurType type = ZezurType.Default) => Symbols[Index(color) * FacesPerColor + (int)type];

    /// <summary>Reads the colour's faces ahead, so that a hint does not wait for its picture in the middle of play.</summary>
    public static void PrepareFaces(Color color)
    {
        var first = Index(color) * FacesPerColor;
        for (var face = first; face < first + FacesPerColor; face++)
        {
            Art.Get(Symbols[face]).Prepare();
        }
    }

    /// <summary>
    /// Has the sprite paint the colour's other faces with the one it shows, at each size at which it comes to rest, so that
    /// the frame in which a group first hints at a special item paints no bitmap for it.
    /// </summary>
    public static void ShowsFacesOf(Sprite sprite, Color color)
    {
        var first = Index(color) * FacesPerColor;
        for (var face = first; face < first + FacesPerColor; face++)
        {
            sprite.AlsoShows(Symbols[face]);
        }
    }

    public static string Shard(Color color) => $"cubes/{Name(color)}-shard";

    public static Rgba Paint(Color color) => Rgba.Hex(Paints[Index(color)]);

    public static Rgba Highlight(Color color) => Rgba.Hex(Highlights[Index(color)]);

    private static int Index(Color color) => Math.Max(0, (int)color - 1);
}
