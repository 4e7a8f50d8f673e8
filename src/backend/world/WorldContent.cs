/*
 * Reads the word lists and the weighted countries from one JSON file and holds them in memory.
 * Load picks the folder, parses the file and passes the root element to the private constructor,
 * which copies each value out before the document is disposed. A missing file, a missing property
 * or a value of the wrong JSON kind throws out of Load, so a caller gets a filled instance or
 * none.
 */
using System.Text.Json;

namespace Kelbrine.Backend;

internal sealed record Country(string Code, string Locale, int Weight);

/// <summary>The words that the simulated players are made of, read from content/world.</summary>
internal sealed class WorldContent
{
    public const string FileName = "world.json";

    private WorldContent(JsonElement root)
    {
        FirstNames = Texts(root, "firstNames");
        NameEndings = Texts(root, "nameEndings");
        TeamFirstWords = Texts(root, "teamFirstWords");
        TeamSecondWords = Texts(root, "teamSecondWords");
        TeamDescriptions = Texts(root, "teamDescriptions");
        Chat = Texts(root, "chat");
        Replies = Texts(root, "replies");
        Greetings = Texts(root, "greetings");
        GiftTypes = Texts(root, "giftTypes");
        Countries = [.. root.GetProperty("countries").EnumerateArray().Select(country => new Country(
            country.GetProperty("country").GetString()!,
            country.GetProperty("locale").GetString()!,
            country.GetProperty("weight").GetInt32()))];
    }

    public IReadOnlyList<string> FirstNames { get; }

    public IReadOnlyList<string> NameEndings { get; }

    public IReadOnlyList<string> TeamFirstWords { get; }

    public IReadOnlyList<string> TeamSecondWords { get; }

    public IReadOnlyList<string> TeamDescriptions { get; }

    public IReadOnlyList<string> Chat { get; }

    public IReadOnlyList<string> Replies { get; }

    public IReadOnlyList<string> Greetings { get; }

    public IReadOnlyList<string> GiftTypes { get; }

    public IReadOnlyList<Country> Countries { get; }

    public static WorldContent Load(string? folder)
    {
        // Null alone starts the search for a folder; a given one is used as it stands, even if it
        // lacks the file.
        var path = Path.Combine(folder ?? ContentFolders.Find("world"), FileName);
        using var document = JsonDocument.Parse(File.ReadAllText(path));
        return new WorldContent(document.RootElement);
    }

    /// <summary>
    /// Fills the list at once, because a lazy query would read the document after Load had disposed
    /// it.
    /// </summary>
    private static List<string> Texts(JsonElement root, string name) =>
        [.. root.GetProperty(name).EnumerateArray().Select(item => item.GetString()!)];
}
