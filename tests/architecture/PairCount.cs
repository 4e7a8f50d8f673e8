namespace Kelbrine.Architecture.Tests;

/// <summary>Prints the areas that reach each other both ways and the upward references, for the record.</summary>
public sealed class PairCount(ITestOutputHelper output)
{
    [Fact]
    public void PrintTheFigures()
    {
        var pairs = References.BothWays();
        output.WriteLine($"pairs both ways: {pairs.Count}");
        foreach (var (first, second) in pairs)
        {
            output.WriteLine($"  {first} <-> {second}");
        }

        output.WriteLine($"allow-list: {AllowedReferences.Upward.Count} upward, {AllowedReferences.BothWays.Count} of one layer");
        foreach (var group in References.Upward.GroupBy(reference => reference.Key).OrderBy(group => group.Key, StringComparer.Ordinal))
        {
            output.WriteLine($"  {group.Key}: {string.Join(", ", group.Select(reference => reference.Target).Distinct())}");
        }
    }
}
