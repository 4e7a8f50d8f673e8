namespace Kelbrine.Architecture.Tests;

/// <summary>
/// The features inside `meta`, each the third part of its namespace (`Kelbrine.Meta.Teams`, and `Kelbrine.Meta.Ladders`
/// for `Ladders.Offer` and `Ladders.Invite`), and the references between them, read as the layers' are.
/// </summary>
public static class Rooms
{
    private const string Root = "Kelbrine.Meta.";

    /// <summary>The feature of `meta` that a namespace belongs to, or null outside `meta`.</summary>
    public static string? FeatureOf(string? space) =>
        space is not null && space.StartsWith(Root, StringComparison.Ordinal) ? space[Root.Length..].Split('.')[0] : null;

    public static readonly IReadOnlyList<Reference> InAssembly = References.ReadAssembly(FeatureOf);

    public static readonly IReadOnlyList<Reference> InSource = References.ReadSource(FeatureOf, InAssembly);

    public static readonly IReadOnlyList<Reference> All = [.. InAssembly.Union(InSource)];

    /// <summary>Each feature that uses another, once, with the types that it reaches.</summary>
    public static IReadOnlyList<(string Edge, string Targets)> Edges() => [.. All
        .GroupBy(reference => $"{reference.SourceArea} -> {reference.TargetArea}")
        .OrderBy(group => group.Key, StringComparer.Ordinal)
        .Select(group => (group.Key, string.Join(", ", group.Select(reference => reference.Target[(reference.Target.LastIndexOf('.') + 1)..])
            .Distinct().Order(StringComparer.Ordinal))))];
}
