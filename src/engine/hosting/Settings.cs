using System.Collections.Concurrent;
using System.Text.Json;

namespace Kelbrine.Engine;

/// <summary>
/// Hosts, keys and addresses. The defaults are in the content folder's settings.json, and a file of that name in the data
/// folder overrides them. Nested objects give dotted keys, such as "hosts.clock".
/// </summary>
public static class Settings
{
    public const string FileName = "settings.json";

    private static ConcurrentDictionary<string, string[]>? _values;
    private static List<string> _problems = [];

    private static ConcurrentDictionary<string, string[]> Values => LazyInitializer.EnsureInitialized(ref _values, Load);

    /// <summary>The value, or null when it is missing or empty.</summary>
    public static string? Get(string key) => GetList(key) is [{ Length: > 0 } value, ..] ? value : null;

    public static IReadOnlyList<string> GetList(string key) => Values.GetValueOrDefault(key, []);

    /// <summary>
    /// The values of the data folder's file that were left out because they are of another kind than their defaults, such as
    /// a number where a text belongs, or the whole file because it does not read, worded for whoever wrote them.
    /// </summary>
    public static IReadOnlyList<string> Problems
    {
        get
        {
            _ = Values;
            return _problems;
        }
    }

    /// <summary>Replaces a value for this run only.</summary>
    public static void Override(string key, params string[] values) => Values[key] = values;

    internal static void Reset() => (_values, _problems) = (null, []);

    private static ConcurrentDictionary<string, string[]> Load()
    {
        var values = new ConcurrentDictionary<string, string[]>();
        var problems = new List<string>();
        var kinds = new Dictionary<string, Kind>();
        Merge(values, Content.ReadText(FileName), (key, kind) =>
        {
            kinds[key] = kind;
            return true;
        });
        var own = Path.Combine(Host.DataFolder, FileName);
        try
        {
            if (Host.Files.Exists(own))
            {
                Merge(values, Host.Files.ReadText(own), (key, kind) => IsLike(key, kind, kinds, own, problems));
            }
        }
        catch (Exception error) when (error is JsonException or IOException or UnauthorizedAccessException)
        {
            // Left out, the whole file would give way to the defaults unseen, as a value of the wrong kind would.
            var problem = error is JsonException { LineNumber: { } line } broken
                ? $"{own} does not read as settings at line {line + 1}: {WhatIsWrong(broken)}."
                : $"{own} cannot be read: {error.Message}";
            problems.Add(problem);
            Log.Warning($"Left out {problem}");
        }

        _problems = problems;
        return values;
    }

    /// <summary>
    /// Whether an overriding value has the kind of the default, which is what the game reads it as. One that has not is
    /// left out, and named among the problems.
    /// </summary>
    private static bool IsLike(string key, Kind kind, Dictionary<string, Kind> defaults, string file, List<string> problems)
    {
        if (!defaults.TryGetValue(key, out var expected) || expected == kind)
        {
            return true;
        }

        var problem = $"the setting \"{key}\" of {file} is {Describe(kind)}, where {Describe(expected)} belongs.";
        problems.Add(problem);
        Log.Warning($"Left out {problem}");
        return false;
    }

    // The parser's words without the place, which the problem gives counted as an editor counts it.
    private static string WhatIsWrong(JsonException error)
    {
        var place = error.Message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (place >= 0 ? error.Message[..place] : error.Message).TrimEnd('.', ' ');
    }

    private static string Describe(Kind kind) => kind switch
    {
        Kind.Text => "a text",
        Kind.Number => "a number",
        Kind.TrueOrFalse => "true or false",
        Kind.List => "a list",
        Kind.Group => "a group of settings",
        _ => "null",
    };

    /// <param name="take">Hears each key and its kind, groups included, and says whether to take it.</param>
    private static void Merge(ConcurrentDictionary<string, string[]> values, string json, Func<string, Kind, bool> take)
    {
        var leniency = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        using var document = JsonDocument.Parse(json, leniency);
        Flatten("", document.RootElement);

        void Flatten(string key, JsonElement element)
        {
            var kind = KindOf(element.ValueKind);
            if (key.Length > 0 && !take(key, kind))
            {
                return;
            }

            if (kind != Kind.Group)
            {
                values[key] = kind == Kind.List
                    ? [.. element.EnumerateArray().Select(item => item.ToString())]
                    : [element.ToString()];
                return;
            }

            foreach (var member in element.EnumerateObject())
            {
                Flatten(key.Length == 0 ? member.Name : $"{key}.{member.Name}", member.Value);
            }
        }
    }

    private static Kind KindOf(JsonValueKind kind) => kind switch
    {
        JsonValueKind.String => Kind.Text,
        JsonValueKind.Number => Kind.Number,
        JsonValueKind.True or JsonValueKind.False => Kind.TrueOrFalse,
        JsonValueKind.Array => Kind.List,
        JsonValueKind.Object => Kind.Group,
        _ => Kind.Nothing,
    };

    private enum Kind
    {
        Nothing,
        Text,
        Number,
        TrueOrFalse,
        List,
        Group,
    }
}
