/*
 * Holds the references found in the game against the order in Layers and the exceptions in
 * AllowedReferences. Both allow-lists are checked in two directions: a reference without an entry
 * fails, and so does an entry without a reference. The offenders are gathered into a list before
 * the assert, so one run names them all. The rule about App is checked by ArchUnitNET on the
 * loaded game instead.
 */
using ArchUnitNET.xUnitV3;
using static ArchUnitNET.Fluent.ArchRuleDefinition;

namespace Kelbrine.Architecture.Tests;

/// <summary>The layers of the game hold: nothing reaches up past what the allow-list names and explains.</summary>
public sealed class LayerTests
{
    [Fact]
    public void EveryUpwardReferenceIsAllowed()
    {
        // Each key gets one line, with the distinct targets behind it in brackets.
        var unexplained = References.Upward
            .Where(reference => !AllowedReferences.Upward.ContainsKey(reference.Key))
            .GroupBy(reference => reference.Key)
            .Select(group => $"{group.Key} ({string.Join(", ", group.Select(reference => reference.Target).Distinct())})")
            .Order(StringComparer.Ordinal)
            .ToList();

        Assert.True(unexplained.Count == 0, "These reach a higher layer:\n" + string.Join("\n", unexplained));
    }

    [Fact]
    public void TheAllowListNamesOnlyWhatIsStillThere()
    {
        var upward = References.Upward.Select(reference => reference.Key).ToHashSet();
        var stale = AllowedReferences.Upward.Keys.Where(key => !upward.Contains(key)).Order(StringComparer.Ordinal).ToList();

        Assert.True(stale.Count == 0, "No longer needed on the allow-list:\n" + string.Join("\n", stale));
    }

    [Fact]
    public void NothingOutsideAppUsesApp()
    {
        // The part of a key before its first space is the type's full name. No entry ends in "->
        // App" at present, so the loop below excludes nothing.
        var allowed = AllowedReferences.Upward.Keys
            .Where(key => key.EndsWith(" -> App", StringComparison.Ordinal))
            .Select(key => key[..key.IndexOf(' ', StringComparison.Ordinal)])
            .ToArray();
        // The pattern takes in Kelbrine.App and the namespaces below it, but not one that merely
        // begins with the same letters.
        var outside = Types().That().DoNotResideInNamespaceMatching(@"^Kelbrine\.App(\..*)?$");
        foreach (var name in allowed)
        {
            outside = outside.And().DoNotHaveFullName(name);
        }

        outside.Should().NotDependOnAny(Types().That().ResideInNamespaceMatching(@"^Kelbrine\.App(\..*)?$"))
            .Check(References.Game);
    }

    [Fact]
    public void TheAllowedPairsOfOneLayerStillUseEachOther()
    {
        // The text must match in order too: "Tutorials <-> Gameplay" would count as stale if the
        // pair is found with Gameplay first.
        var pairs = References.BothWays().Select(pair => $"{pair.First} <-> {pair.Second}").ToHashSet();
        var stale = AllowedReferences.BothWays.Keys.Where(pair => !pairs.Contains(pair)).ToList();

        Assert.True(stale.Count == 0, "No longer needed on the allow-list:\n" + string.Join("\n", stale));
    }

    [Fact]
    public void AreasOfOneLayerDoNotReachEachOtherBothWays()
    {
        // Pairs from different layers are left out because one of their two directions goes up,
        // which the upward test covers. Gameplay and Tutorials share rank 4, so they need an entry
        // here.
        var sameLayer = References.BothWays()
            .Where(pair => Layers.RankOf(pair.First) == Layers.RankOf(pair.Second))
            .Select(pair => $"{pair.First} <-> {pair.Second}")
            .Where(pair => !AllowedReferences.BothWays.ContainsKey(pair))
            .ToList();

        Assert.True(sameLayer.Count == 0, "These areas of one layer use each other:\n" + string.Join("\n", sameLayer));
    }

    /// <summary>
    /// What the source's using lines show and what the compiled game shows tell the same story: a stale using line, or a
    /// constant that the compiler copied across, would make them differ.
    /// </summary>
    [Fact]
    public void TheSourceAndTheAssemblyShowTheSamePairs()
    {
        Assert.Equal(References.BothWays(References.InAssembly), References.BothWays(References.InSource));
    }
}
