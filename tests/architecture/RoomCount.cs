namespace Kelbrine.Architecture.Tests;

/// <summary>Prints the edges between the features of `meta` and the pairs that reach each other both ways, for the record.</summary>
public sealed class RoomCount(ITestOutputHelper output)
{
    [Fact]
    public void PrintTheFigures()
    {
        var edges = Rooms.Edges();
        var pairs = References.BothWays(Rooms.All);
        output.WriteLine($"features: {Rooms.All.Select(r => r.SourceArea).Union(Rooms.All.Select(r => r.TargetArea)).Distinct().Count()}, edges {edges.Count}, pairs both ways {pairs.Count}");
        foreach (var (edge, targets) in edges)
        {
            output.WriteLine($"  {edge}: {targets}");
        }

        foreach (var pair in pairs)
        {
            output.WriteLine($"  {pair.First} <-> {pair.Second}");
        }
    }
}
