/*
 * Builds pages that catch special items at rest or shortly after a tap. Open makes a level with
 * the wanted items in one row, loads it and lets it settle; Fire then taps the cell where they
 * begin. The table of moments pairs each set of items with the delay that becomes the page's
 * settle time.
 */
using Autofac;
using Kelbrine.Gameplay;

namespace Kelbrine.Playtest;

/// <summary>The special items at rest, and each of them and each combo in mid-flight.</summary>
internal sealed class SpecialItemPages : IGallerySource
{
    /// <summary>
    /// TapY counts rows from 0 at the bottom, TapX columns from 0 at the left.
    /// </summary>
    private const int TapX = 4;
    private const int TapY = 5;
    private const int Side = 9;

    /// <summary>What stands in the tapped cell and to its right, and how long after the tap the picture is taken.</summary>
    public static readonly (string Name, string Items, double Seconds, bool IsSuper)[] Moments =
    [
        ("forming", "ooooo", 0.36, false),
        ("jet", "J", 0.42, false),
        ("rocket-horizontal", "H", 0.24, false),
        ("rocket-vertical", "V", 0.24, false),
        ("bomb", "B", 0.3, false),
        ("color-bomb", "C", 0.62, false),
        ("color-bomb-super", "C", 0.7, true),
        ("jet-jet", "JJ", 0.9, false),
        ("jet-rocket", "JH", 0.72, false),
        ("jet-bomb", "JB", 0.72, false),
        ("jet-color-bomb", "CJ", 1.15, false),
        ("jet-color-bomb-super", "CJ", 1.4, true),
        ("rocket-rocket", "HV", 0.62, false),
        ("rocket-bomb", "HB", 0.78, false),
        ("rocket-color-bomb", "CH", 1.0, false),
        ("bomb-bomb", "BB", 1.02, false),
        ("bomb-color-bomb", "CB", 0.92, false),
        ("color-bomb-color-bomb", "CC", 1.32, false),
        ("color-bomb-color-bomb-super", "CC", 0.5, true),
    ];

    public IEnumerable<GalleryPage> Pages =>
    [
        new("specials/at-rest", host => Open(host, "J?H?V?B?C", column: 0, isSuper: false)),
        .. Moments.Select(moment =>
            new GalleryPage($"specials/{moment.Name}", host => Fire(host, moment.Items, moment.IsSuper))
            {
                SettleSeconds = moment.Seconds,
            }),
    ];

    /// <summary>
    /// Only taps and doesn't advance the host, so the caller decides how far into the flight to go.
    /// </summary>
    public static void Fire(HeadlessHost host, string items, bool isSuper) => Open(host, items, TapX, isSuper).Tap(TapX, TapY);

    // The purple goal lies in the bottom row, so that jets have some way to fly.
    private static LevelDriver Open(HeadlessHost host, string items, int column, bool isSuper)
    {
        var rows = Enumerable.Repeat(new string('?', Side), Side + 1).ToList();
        // Of the 10 rows, the sixth from the end has five below it, which makes it board row 5.
        // "JH" at column 4 becomes "????JH???". Items must end within 9 columns, as "ooooo" just
        // does, because PadRight doesn't shorten a longer row.
        rows[^(TapY + 1)] = (new string('?', column) + items).PadRight(Side, '?');
        rows[^1] = "p?p???p?p";
        var file = new LevelFile
        {
            Number = 2,
            Moves = 20,
            Goals = new() { ["Purple"] = 40 },
            Groups = new() { ["any"] = new() { ["red"] = 1, ["blue"] = 1, ["green"] = 1, ["yellow"] = 1 } },
            Rows = rows,
        };
        var scene = LevelDriver.Load(host, file.ToLevel("gallery", checkGoals: false), prepare: scene =>
        {
            // Runs as the scene's prepare step. The copy changes only SuperColorTwist and keeps
            // the rest of the level's input, which must already be set.
            var exchange = scene.ZezurUIContainer.Resolver.Resolve<ILevelExchangeManager>();
            exchange.SetInputData(exchange.LevelInputData! with { SuperColorTwist = isSuper });
        });
        var driver = new LevelDriver(host, scene);
        // Settles the board before the tap, so a moment's seconds count from the tap and not from
        // the loading.
        driver.TrySettle();
        return driver;
    }
}
