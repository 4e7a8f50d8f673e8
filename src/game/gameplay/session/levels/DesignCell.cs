namespace Kelbrine.Gameplay;

/// <summary>What one cell of a level holds at the start, and what enters the board there. Without brushes it is a void.</summary>
public sealed class DesignCell
{
    public List<IBrush> AboveBrushes { get; set; } = [];
    public IBrush? BelowBrush { get; set; }
    public IBrush? Brush { get; set; }

    /// <summary>Used one after the other; the last makes every further item.</summary>
    public List<IBrush> SpawnerBrushes { get; set; } = [];

    public CellType GetCellType() => (Brush ?? AboveBrushes.FirstOrDefault() ?? BelowBrush)?.GetCellType() ?? CellType.Void;

    public List<GamePlayCube> GetGamePlayCubes() =>
        [.. new[] { Brush, BelowBrush }.Concat(AboveBrushes).Concat(SpawnerBrushes)
            .SelectMany(brush => brush?.GetGamePlayCubes() ?? []).Distinct()];

    public bool IsCompletelyEmpty() => Brush is null && BelowBrush is null && AboveBrushes.Count == 0;

    /// <summary>The below and the main brush, even when absent, then the above brushes and perhaps the spawners.</summary>
    public IEnumerable<IBrush?> GetAllBrushes(bool includeSpawners) =>
        new[] { BelowBrush, Brush }.Concat(AboveBrushes).Concat(includeSpawners ? SpawnerBrushes : []);

    /// <summary>Becomes a copy of another cell, sharing its brushes but not its lists.</summary>
    public void CloneCell(DesignCell source)
    {
        Brush = source.Brush;
        BelowBrush = source.BelowBrush;
        AboveBrushes = [.. source.AboveBrushes];
        SpawnerBrushes = [.. source.SpawnerBrushes];
    }
}

/// <summary>One designed item with its three layers.</summary>
public sealed record DesignItem(IBrush? AboveBrush, IBrush? BelowBrush, IBrush? Brush);
