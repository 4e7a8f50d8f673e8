using System.Globalization;

namespace Kelbrine.Gameplay;

/// <summary>A level file that cannot be played. The message names the file and the place in it.</summary>
public sealed class LevelFormatException(string place, string problem) : Exception($"{place}: {problem}");

/// <summary>One thing that a symbol of a level file stands for: a kind and its settings, as in <c>crate health=3</c>.</summary>
public sealed class LegendTerm
{
    private readonly Dictionary<string, string> _settings = [];
    private readonly HashSet<string> _read = [];
    private readonly string _place;

    internal LegendTerm(string text, string place)
    {
        _place = place;
        var words = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Kind = words.FirstOrDefault() ?? throw Refuse("a kind is missing");
        foreach (var word in words.Skip(1))
        {
            if (word.Split('=') is not [var name, var value] || !_settings.TryAdd(name, value))
            {
                throw Refuse($"\"{word}\" is not a new setting of the form name=value");
            }
        }
    }

    public string Kind { get; }

    /// <summary>A setting as it was written; null when it was left out.</summary>
    public string? Text(string name)
    {
        _read.Add(name);
        return _settings.GetValueOrDefault(name);
    }

    public int Int(string name, int fallback, int min, int max) => Text(name) switch
    {
        null => fallback,
        var text when int.TryParse(text, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max => value,
        var text => throw Refuse($"the {name} of {Kind} must be from {min} to {max}, not {text}"),
    };

    /// <summary>A setting that names a value of an enumeration, in any case.</summary>
    public T Enum<T>(string name, T fallback) where T : struct, Enum => Text(name) switch
    {
        null => fallback,
        var text => ParseName<T>(text) ?? throw Refuse($"\"{text}\" is no {name} of {Kind}"),
    };

    /// <summary>The setting <c>color</c>: one of the six cube colours.</summary>
    public Color Color(Color fallback) => Enum("color", fallback) is var color and not Gameplay.Color.None
        ? color
        : throw Refuse($"{Kind} needs a color");

    /// <summary>The template with the health that the setting <c>health</c> asks for.</summary>
    public GamePlayCube WithHealth(GamePlayCube template, int max)
    {
        var health = Int("health", template.GetComponent<GameplayObjectComponent>().TotalHealth, 1, max);
        return template.Variant(copy => copy.GetComponent<GameplayObjectComponent>().TotalHealth = health);
    }

    public LevelFormatException Refuse(string problem) => new(_place, problem);

    internal static T? ParseName<T>(string text) where T : struct, Enum =>
        text is [var first, ..] && char.IsLetter(first) && !text.Contains(',')
            && System.Enum.TryParse<T>(text, true, out var value)
            ? value
            : null;

    /// <summary>A setting that its kind never asked for is a misspelling.</summary>
    internal void RefuseUnreadSettings()
    {
        if (_settings.Keys.FirstOrDefault(name => !_read.Contains(name)) is { } unknown)
        {
            throw Refuse($"{Kind} has no setting \"{unknown}\"");
        }
    }
}
