/*
 * Writes the two-way pairs and the upward references to the test output and asserts nothing, so it
 * can fail only by an exception. The pairs are worked out from the assembly's references, from the
 * source's and from the union of both, and the union's list is the one printed.
 */
namespace Kelbrine.Architecture.Tests;

/// <summary>Prints the areas that reach each other both ways and the upward references, for the record.</summary>
public sealed class PairCount(ITestOutputHelper output)
{
    [Fact]
    public void PrintTheFigures()
    {
        var inAssembly = References.BothWays(References.InAssembly);
        var inSource = References.BothWays(References.InSource);
        output.WriteLine($"pairs both ways: assembly {inAssembly.Count}, source {inSource.Count}, together {References.BothWays().Count}");
        foreach (var pair in References.BothWays())
        {
            var seen = (inAssembly.Contains(pair), inSource.Contains(pair)) switch
            {
                (true, true) => "",
                (true, false) => " (assembly only)",
                _ => " (source only)",
            };
            output.WriteLine($"  {pair.First} <-> {pair.Second}{seen}");
        }

        output.WriteLine($"allow-list: {AllowedReferences.Upward.Count} upward, {AllowedReferences.BothWays.Count} of one layer");
        // `Key` joins a using type with the area it reaches, so each line is one such type,
        // followed by the distinct types that it uses there.
        foreach (var group in References.Upward.GroupBy(reference => reference.Key).OrderBy(group => group.Key, StringComparer.Ordinal))
        {
            output.WriteLine($"  {group.Key}: {string.Join(", ", group.Select(reference => reference.Target).Distinct())}");
        }
    }
}
