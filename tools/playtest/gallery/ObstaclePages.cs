/*
 * Builds sheets that show obstacles side by side in each stage of damage, and a page for every
 * sample level in the samples folder. A sheet is a generated level: Sheet packs its exhibits into
 * rows of symbols, loads the result through Open, then strikes each exhibit as often as it asks.
 * The order of the exhibits ties these steps together, since an exhibit's index gives the symbol
 * used in both the rows and the legend.
 */
using Kelbrine.Gameplay;

namespace Kelbrine.Playtest;

/// <summary>Sheets of every obstacle at every health, and the sample levels.</summary>
internal sealed class ObstaclePages : IGallerySource
{
    private const string Samples = $"{LevelFiles.Folder}/samples";

    private static readonly string[] Colors = ["red", "blue", "green", "yellow", "purple", "orange"];

    /// <summary>
    /// Widths are chosen to fit the contents: the colored sheet is six wide, one column per color,
    /// so each of its rows shows a single hit count. In the tubes sheet the color's index is also
    /// its hits, from 0 for red to 5 for orange.
    /// </summary>
    public IEnumerable<GalleryPage> Pages =>
    [
        Sheet("single", 9, [
            .. Worn("crate health=4", 4), .. Worn("ice-bombs", 5),
            .. Worn("stone", 3), .. Worn("egg", 3), .. Worn("cake", 3),
            .. Worn("donut health=2", 2), .. Worn("snow-globe", 2), .. Worn("jam", 2), .. Worn("clam", 2), new("hedgehog"),
            .. Worn("soap", 2), .. Worn("donut-machine", 3), new("birdhouse"), new("gumball", 3),
            .. new[] { "dad", "mom", "girl", "kid", "dog", "cat" }.Select(who => new Exhibit($"toy who={who}")),
            new("plates", 3, Hits: 1),
            new("red + net"), new("crate + net"), new("red + ivy", 3), new("red + bubble"), new("yellow + bubble"),
            new("blue + bubble"), new("egg + bubble"),
        ]),
        Sheet("colored", 6, [
            .. Enumerable.Range(0, 2)
                .SelectMany(hits => Colors.Select(color => new Exhibit($"color-donut color={color} health=2", Hits: hits))),
            .. Enumerable.Range(0, 3)
                .SelectMany(hits => Colors.Select(color => new Exhibit($"brick color={color} health=3", Hits: hits))),
        ]),
        Sheet(
            "squares-1", 8,
            [.. Worn("cabinet", 9, 2, 2), .. Worn("tv", 3, 2, 2), .. Worn("aquarium", 4, 2, 2), .. Worn("bulbs", 4, 2, 2)]),
        Sheet("squares-2", 8, [
            .. Worn("time-bomb", 8, 2, 2), .. Worn("toy-maker", 5, 2, 2),
            new("time-bomb colors=red/blue/green/yellow/purple/orange/purple/orange", 2, 2),
            new("bulbs colors=purple/orange/orange/purple", 2, 2), new("plates", 2, 2), new("ice-bombs", 2, 2),
        ]),
        Sheet("tubes", 9, [.. Colors.Select((color, hits) => new Exhibit($"tubes color={color}", 3, 3, hits))]),
        Sheet("beavers", 9, [
            new("beaver", 9), new("beaver facing=left", 5), new("beaver facing=left", 2), new("beaver", 2),
            .. Worn("beaver facing=up", 4, 1, 5), .. Worn("beaver facing=down", 4, 1, 5),
        ]),
        Sheet("shutters", 9, [
            new("shutter color=red count=120", 5, 4), new("shutter color=blue count=25", 3, 4), new("shutter color=green", 1, 4),
            new("shutter color=yellow count=8", 2, 2), new("shutter color=purple count=40", 7, 2),
            new("shutter color=orange count=3"), new("shutter color=red", 8),
        ]),
        .. Content.List(Samples, "*.json").Select(path => new GalleryPage(
            $"levels/samples/{Path.GetFileNameWithoutExtension(path)}", host => Open(host, LevelFiles.Load(path)))),
    ];

    /// <summary>
    /// Gives one exhibit per hit count from 0 to states - 1, so Worn("stone", 3) yields stones
    /// struck 0, 1 and 2 times.
    /// </summary>
    private static IEnumerable<Exhibit> Worn(string term, int states, int width = 1, int height = 1) =>
        Enumerable.Range(0, states).Select(hits => new Exhibit(term, width, height, hits));

    /// <summary>Lays the exhibits out in shelves from the top left.</summary>
    private static GalleryPage Sheet(string name, int width, Exhibit[] exhibits) => new($"items/obstacles-{name}", host =>
    {
        var (rows, placed) = (new List<char[]>(), new List<(Exhibit Exhibit, int X, int Row)>());
        var (x, shelf) = (0, 0);
        // An exhibit that would pass the right edge opens a new shelf below all rows so far. On a
        // sheet 9 wide, a width of 2 at x = 7 still fits, but at x = 8 it moves to column 0. An
        // exhibit wider than the whole sheet would make Array.Fill throw.
        foreach (var exhibit in exhibits)
        {
            (x, shelf) = x + exhibit.Width > width ? (0, rows.Count) : (x, shelf);
            // Grows the shelf only when this exhibit is taller than those before it, so a shelf
            // ends up as high as its tallest exhibit.
            while (rows.Count < shelf + exhibit.Height)
            {
                rows.Add([.. new string('-', width)]);
            }

            // Until the Add below, placed.Count is this exhibit's own index, the same one that the
            // legend uses. Adding to placed first would shift every symbol by one.
            rows.GetRange(shelf, exhibit.Height).ForEach(row => Array.Fill(row, SymbolOf(placed.Count), x, exhibit.Width));
            placed.Add((exhibit, x, shelf));
            x += exhibit.Width;
        }

        var file = new LevelFile
        {
            Number = 2,
            Moves = 20,
            Goals = new() { [nameof(GoalType.ObstacleGenerateCollect)] = 9, [nameof(GoalType.ObstacleGenerateCollectAll)] = 9 },
            Legend = exhibits.Index().ToDictionary(entry => SymbolOf(entry.Index), entry => entry.Item.Term),

            // The last row keeps the toys off the floor and gives the board a move.
            Rows = [.. rows.Select(row => new string(row)), "rrbbggyyp"[..width]],
            Spawners = new() { ["*"] = "" },
        };
        var level = Open(host, file.ToLevel(name, checkGoals: false));
        foreach (var (exhibit, column, row) in placed)
        {
            // Board rows count up from 0 at the bottom, while placed counts down from the top.
            // With 3 shelf rows and the extra last row, shelf row 0 is board row 3. The cell is
            // looked up once, before the first hit, and serves for all of them.
            var anchor = level.Board[column, rows.Count - row].PriorItem!.MainItem.Cell!;
            for (var hit = 0; hit < exhibit.Hits; hit++)
            {
                level.Session.RequireSystem<IDamagingSystem>()
                    .AtomicDamage(new Damage(Damage.GetId(), DamageType.HammerBooster, anchor));
            }
        }

        host.Advance(1);
    });

    /// <summary>
    /// Starts at U+0100, beyond the plain letters and the dash that the rows also use, so no
    /// exhibit can clash with them.
    /// </summary>
    private static char SymbolOf(int exhibit) => (char)('\u0100' + exhibit);

    private static LevelDriver Open(HeadlessHost host, LevelData level)
    {
        var driver = new LevelDriver(host, LevelDriver.Load(host, level));
        // Sheet reads the board and deals damage as soon as it has the driver, so the session must
        // have left its initializing state by then.
        host.RunUntil(() => driver.Session.State != GameState.Initializing);
        return driver;
    }

    private sealed record Exhibit(string Term, int Width = 1, int Height = 1, int Hits = 0);
}
