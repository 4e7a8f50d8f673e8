using ArchUnitNET.Domain;
using ArchUnitNET.Loader;

namespace Kelbrine.Architecture.Tests;

/// <summary>One type of the game that uses a type of another area.</summary>
public sealed record Reference(string Source, string SourceArea, string Target, string TargetArea)
{
    /// <summary>How the allow-list names it: the using type and the area that it reaches.</summary>
    public string Key => $"{Source} -> {TargetArea}";
}

/// <summary>Every reference between two areas of the built game, read from its assembly.</summary>
public static class References
{
    public static readonly ArchUnitNET.Domain.Architecture Game =
        new ArchLoader().LoadAssemblies(typeof(App.OrvastaGame).Assembly).Build();

    public static readonly IReadOnlyList<Reference> All = Read();

    /// <summary>The references that reach a higher layer.</summary>
    public static IEnumerable<Reference> Upward =>
        All.Where(reference => Layers.RankOf(reference.TargetArea) > Layers.RankOf(reference.SourceArea));

    /// <summary>The pairs of areas that reach each other both ways, each pair once and in name order.</summary>
    public static IReadOnlyList<(string First, string Second)> BothWays()
    {
        var edges = All.Select(reference => (reference.SourceArea, reference.TargetArea)).ToHashSet();
        return edges
            .Where(edge => string.CompareOrdinal(edge.SourceArea, edge.TargetArea) < 0 &&
                edges.Contains((edge.TargetArea, edge.SourceArea)))
            .OrderBy(edge => edge.SourceArea, StringComparer.Ordinal)
            .ThenBy(edge => edge.TargetArea, StringComparer.Ordinal)
            .ToList();
    }

    private static List<Reference> Read()
    {
        var found = new HashSet<Reference>();
        foreach (var type in Game.Types)
        {
            if (Layers.AreaOf(type.Namespace?.FullName) is not { } from)
            {
                continue;
            }

            // A generic parameter of a method is no type of another area: the loader names it after the first method
            // of that signature that it met, so two unrelated `Subscribe<TMessage>` would seem to reach each other.
            foreach (var dependency in type.Dependencies.Where(dependency => dependency.Target is not GenericParameter))
            {
                if (Layers.AreaOf(dependency.Target?.Namespace?.FullName) is { } to && to != from)
                {
                    found.Add(new Reference(Outermost(type), from, Outermost(dependency.Target!), to));
                }
            }
        }

        return [.. found];
    }

    /// <summary>A nested or generic type answers for the type that declares it, as a reader of the code sees it.</summary>
    private static string Outermost(IType type) => type.FullName.Split('+')[0].Split('`')[0];
}
