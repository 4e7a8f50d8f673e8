using System.Text.RegularExpressions;
using ArchUnitNET.Domain;
using ArchUnitNET.Loader;

namespace Kelbrine.Architecture.Tests;

/// <summary>One type of the game that uses a type of another area.</summary>
public sealed record Reference(string Source, string SourceArea, string Target, string TargetArea)
{
    /// <summary>How the allow-list names it: the using type and the area that it reaches.</summary>
    public string Key => $"{Source} -> {TargetArea}";
}

/// <summary>
/// Every reference between two areas of the game: those of its built assembly, and those that its source files name in
/// their `using` lines. The compiler copies a constant into the code that reads it, so only the source shows that use.
/// </summary>
public static partial class References
{
    public static readonly ArchUnitNET.Domain.Architecture Game =
        new ArchLoader().LoadAssemblies(typeof(App.OrvastaGame).Assembly).Build();

    /// <summary>What the built assembly uses.</summary>
    public static readonly IReadOnlyList<Reference> InAssembly = ReadAssembly(Layers.AreaOf);

    /// <summary>What the `using` lines of the source name.</summary>
    public static readonly IReadOnlyList<Reference> InSource = ReadSource(Layers.AreaOf, InAssembly);

    public static readonly IReadOnlyList<Reference> All = [.. InAssembly.Union(InSource)];

    /// <summary>The references that reach a higher layer.</summary>
    public static IEnumerable<Reference> Upward =>
        All.Where(reference => Layers.RankOf(reference.TargetArea) > Layers.RankOf(reference.SourceArea));

    /// <summary>The pairs of areas that reach each other both ways, each pair once and in name order.</summary>
    public static IReadOnlyList<(string First, string Second)> BothWays() => BothWays(All);

    public static IReadOnlyList<(string First, string Second)> BothWays(IEnumerable<Reference> references)
    {
        var edges = references.Select(reference => (reference.SourceArea, reference.TargetArea)).ToHashSet();
        return edges
            .Where(edge => string.CompareOrdinal(edge.SourceArea, edge.TargetArea) < 0 &&
                edges.Contains((edge.TargetArea, edge.SourceArea)))
            .OrderBy(edge => edge.SourceArea, StringComparer.Ordinal)
            .ThenBy(edge => edge.TargetArea, StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>The references of the built assembly between the parts that <paramref name="partOf"/> names.</summary>
    public static List<Reference> ReadAssembly(Func<string?, string?> partOf)
    {
        var found = new HashSet<Reference>();
        foreach (var type in Game.Types)
        {
            if (partOf(type.Namespace?.FullName) is not { } from)
            {
                continue;
            }

            // A generic parameter of a method is no type of another area: the loader names it after the first method
            // of that signature that it met, so two unrelated `Subscribe<TMessage>` would seem to reach each other.
            foreach (var dependency in type.Dependencies.Where(dependency => dependency.Target is not GenericParameter))
            {
                if (partOf(dependency.Target?.Namespace?.FullName) is { } to && to != from)
                {
                    found.Add(new Reference(Outermost(type), from, Outermost(dependency.Target!), to));
                }
            }
        }

        return [.. found];
    }

    /// <summary>
    /// A file answers by its namespace and its name, as its type does in the assembly. The build refuses a `using` line
    /// that nothing needs, so each one read here is a real use.
    /// </summary>
    public static List<Reference> ReadSource(Func<string?, string?> partOf, IReadOnlyList<Reference> inAssembly)
    {
        var found = new HashSet<Reference>();
        foreach (var file in Directory.EnumerateFiles(SourceFolder(), "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(SourceFolder(), file);
            if (relative.StartsWith("bin" + Path.DirectorySeparatorChar, StringComparison.Ordinal) ||
                relative.StartsWith("obj" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                continue;
            }

            var text = File.ReadAllText(file);
            var space = NamespaceLine().Match(text).Groups[1].Value;
            if (partOf(space) is not { } from)
            {
                continue;
            }

            var declared = TypeLine().Matches(text).Select(line => $"{space}.{line.Groups[1].Value}").ToHashSet();
            foreach (Match line in UsingLine().Matches(text))
            {
                var target = line.Groups[1].Value;
                if (partOf(target) is not { } to || to == from)
                {
                    continue;
                }

                // The line answers for the types of the file that the assembly shows reaching that area, or, where
                // none does because the compiler copied what they read, for the file itself.
                var users = inAssembly.Where(reference => reference.TargetArea == to && declared.Contains(reference.Source))
                    .Select(reference => reference.Source)
                    .DefaultIfEmpty($"{space}.{Path.GetFileNameWithoutExtension(file)}");
                foreach (var user in users)
                {
                    found.Add(new Reference(user, from, target, to));
                }
            }
        }

        return [.. found];
    }

    /// <summary>The game's source folder, found upwards from where the tests run.</summary>
    private static string SourceFolder()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var game = Path.Combine(folder.FullName, "src", "game");
            if (File.Exists(Path.Combine(game, "Kelbrine.csproj")))
            {
                return game;
            }
        }

        throw new DirectoryNotFoundException("No src/game above " + AppContext.BaseDirectory);
    }

    /// <summary>A nested or generic type answers for the type that declares it, as a reader of the code sees it.</summary>
    private static string Outermost(IType type) => type.FullName.Split('+')[0].Split('`')[0];

    [GeneratedRegex(@"^namespace\s+([\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    /// <summary>A type declared at the top of a file.</summary>
    [GeneratedRegex(@"^(?:(?:public|internal|sealed|static|abstract|partial|readonly|ref|file)\s+)*" +
        @"(?:class|struct|interface|enum|record(?:\s+(?:class|struct))?)\s+(\w+)", RegexOptions.Multiline)]
    private static partial Regex TypeLine();

    /// <summary>`using A.B;`, `using static A.B.C;` and `using D = A.B.C;`, but not a `using` statement in code.</summary>
    [GeneratedRegex(@"^(?:global\s+)?using\s+(?:static\s+)?(?:\w+\s*=\s*)?([A-Za-z_][\w.]*)\s*;", RegexOptions.Multiline)]
    private static partial Regex UsingLine();
}
