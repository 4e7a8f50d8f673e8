using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>The colours an obstacle still shows. A blast takes its own colour, any other hit a random one.</summary>
public sealed class ColorStock(IEnumerable<Color> colors)
{
    private readonly List<Color> _left = [.. colors];
    private readonly List<Color> _predicted = [];

    public bool Contains(Color color) => _left.Contains(color);

    /// <summary>Removes the colour that this hit costs; <see cref="Color.None"/> when none is left.</summary>
    public Color Take(Damage damage)
    {
        var color = Choose(damage, _left);
        _left.Remove(color);
        return color;
    }

    internal void BeginPrediction()
    {
        _predicted.Clear();
        _predicted.AddRange(_left);
    }

    internal bool PredictTake(Damage damage) => _predicted.Remove(Choose(damage, _predicted));

    private static Color Choose(Damage damage, List<Color> from) =>
        damage.DamageType == DamageType.NeighbourCubeDestroyed ? damage.DamagedCubeColor : from.GetRandomElement();
}
