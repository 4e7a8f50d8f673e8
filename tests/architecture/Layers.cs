namespace Kelbrine.Architecture.Tests;

/// <summary>The areas of the game, from the bottom up. An area may use its own layer and those below it.</summary>
public static class Layers
{
    /// <summary>Each row is one layer; each name is the second part of an area's namespace.</summary>
    public static readonly string[][] Order =
    [
        ["Foundation", "Services"],
        ["Audio", "Config", "Data"],
        ["Economy", "Server"],
        ["UI"],
        ["Gameplay", "Tutorials"],
        ["Meta"],
        ["App"],
    ];

    private const string Root = "Kelbrine.";

    /// <summary>The area that a namespace of the game belongs to, or null outside the game.</summary>
    public static string? AreaOf(string? space)
    {
        if (space is null || !space.StartsWith(Root, StringComparison.Ordinal))
        {
            return null;
        }

        var area = space[Root.Length..].Split('.')[0];
        return RankOf(area) is null ? null : area;
    }

    public static int? RankOf(string area)
    {
        for (var rank = 0; rank < Order.Length; rank++)
        {
            if (Order[rank].Contains(area))
            {
                return rank;
            }
        }

        return null;
    }
}
