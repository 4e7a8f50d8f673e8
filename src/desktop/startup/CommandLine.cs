/*
 * Parses arguments by using them up: each method removes what it recognises from one shared list,
 * so whatever remains at the end was not understood. The typed options all build on Text, pass on
 * its null when the option is absent, and convert the value otherwise. Input refused here throws
 * through StartupException.Usage, which carries exit code 2.
 */
using System.Globalization;

namespace Kelbrine.Desktop;

/// <summary>A program's arguments. Take the options, then the plain words, then call <see cref="End"/>.</summary>
public sealed class CommandLine(IEnumerable<string> arguments)
{
    private readonly List<string> _rest = [.. arguments];

    /// <summary>
    /// Removes repeats as well, so a flag given twice counts as given once, unlike an option with a
    /// value.
    /// </summary>
    public bool Flag(string name) => _rest.RemoveAll(argument => argument == name) > 0;

    public string? Text(string name)
    {
        var index = _rest.IndexOf(name);
        if (index < 0)
        {
            return null;
        }

        // A following option is not taken as the value, so "--data --offline" is refused instead
        // of naming a folder "--offline".
        if (index + 1 == _rest.Count || _rest[index + 1].Length == 0 || IsOption(_rest[index + 1]))
        {
            throw StartupException.Usage($"{name} needs a value.");
        }

        var value = _rest[index + 1];
        _rest.RemoveRange(index, 2);
        // The first pair is already gone, so a name still in the list is a repeat: "--data a
        // --data b" is refused, not cut to a.
        return _rest.Contains(name) ? throw StartupException.Usage($"{name} is given twice.") : value;
    }

    public int? Number(string name, int least = int.MinValue) => Text(name) switch
    {
        null => null,
        var text when int.TryParse(text, CultureInfo.InvariantCulture, out var number) && number >= least => number,
        var text => throw StartupException.Usage($"{name} cannot be \"{text}\"."),
    };

    /// <summary>A moment in UTC, such as 2027-01-06T12:00:00Z.</summary>
    public DateTime? Time(string name) => Text(name) switch
    {
        null => null,
        var text when DateTime.TryParse(text, CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var time) => time,
        var text => throw StartupException.Usage($"{name} needs a time such as 2027-01-06T12:00:00Z, not \"{text}\"."),
    };

    public WindowSize? Size(string name) => Text(name) is { } text ? WindowSize.Parse(text) : null;

    public Uri? WebAddress(string name) => Text(name) switch
    {
        null => null,
        var text when Uri.TryCreate(text, UriKind.Absolute, out var address) && address.Scheme is "http" or "https" => address,
        var text => throw StartupException.Usage($"{name} needs an http or https address, not \"{text}\"."),
    };

    /// <summary>Any absolute address: besides web links, the system opens the game with those of its reminders.</summary>
    public string? Link(string name) => Text(name) switch
    {
        null => null,
        var text when Uri.IsWellFormedUriString(text, UriKind.Absolute) => text,
        var text => throw StartupException.Usage($"{name} needs an address, not \"{text}\"."),
    };

    /// <summary>The next argument that is not an option.</summary>
    public string Word(string meaning)
    {
        // A value still in the list looks like a plain word: with "--data d w", calling this
        // before Text would return d.
        var word = _rest.Find(argument => !IsOption(argument)) ?? throw StartupException.Usage($"{meaning} is missing.");
        _rest.Remove(word);
        return word;
    }

    public void End()
    {
        if (_rest is [var unknown, ..])
        {
            throw StartupException.Usage($"unknown option \"{unknown}\"; --help lists them.");
        }
    }

    /// <summary>
    /// Two dashes make an option, so Number can still take a value such as -5.
    /// </summary>
    private static bool IsOption(string argument) => argument.StartsWith("--", StringComparison.Ordinal);
}
