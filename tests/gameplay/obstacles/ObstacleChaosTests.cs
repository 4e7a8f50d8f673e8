/*
 * Builds random but repeatable levels out of many obstacles and lets a random bot play them, to
 * find boards that never come to rest and items drawn in the wrong place. Design scatters pieces
 * and layers over a grid and draws again until the loader accepts the result. The level then runs
 * for up to 100 inputs, and after every twentieth it is brought to rest and its items are compared
 * with their cells. One seed feeds the design, the level and the bot, so a failure can be replayed
 * from its number.
 */
using Kelbrine.Config;
using Kelbrine.Playtest;

namespace Kelbrine.Gameplay.Tests;

/// <summary>Boards thrown together from every kind of obstacle, played at random amid a rain of specials.</summary>
public sealed class ObstacleChaosTests
{
    private const int Width = 9;
    private const int Height = 10;

    /// <summary>
    /// Width and Height give the block of cells filled with one symbol. They have to suit the term,
    /// or the loader refuses the design: a beaver facing up needs one column of 4.
    /// </summary>
    private static readonly (string Term, int Width, int Height)[] Pieces =
    [
        ("crate health=2", 1, 1), ("stone health=2", 1, 1), ("brick color=red health=2", 1, 1), ("donut health=2", 1, 1),
        ("snow-globe", 1, 1), ("egg", 1, 1), ("hedgehog", 1, 1), ("clam", 1, 1), ("jam", 1, 1), ("cake", 1, 1), ("toy", 1, 1),
        ("color-donut color=blue", 1, 1), ("soap", 1, 1), ("birdhouse", 1, 1), ("donut-machine", 1, 1), ("gumball", 2, 1),
        ("cabinet", 2, 2), ("bulbs", 2, 2), ("tv", 2, 2), ("time-bomb", 2, 2), ("tubes", 3, 3), ("toy-maker health=2", 2, 2),
        ("aquarium health=2", 2, 2), ("plates", 3, 2), ("ice-bombs health=3", 2, 2), ("beaver", 4, 1), ("beaver facing=up", 1, 4),
        ("wall", 1, 1),
    ];

    /// <summary>
    /// Shutters stand last on purpose: the second overlay draws from the first three entries only
    /// and so never gets one.
    /// </summary>
    private static readonly (string Term, int Width, int Height)[] Layers =
    [
        ("net", 2, 1), ("ivy", 2, 2), ("bubble", 3, 2), ("shutter color=red count=4", 3, 2), ("shutter color=blue count=2", 2, 1),
    ];

    public static TheoryData<int> Seeds => [.. Enumerable.Range(1, 8)];

    [Theory]
    [MemberData(nameof(Seeds))]
    public void NothingHangsOrLeaks(int seed)
    {
        // The design is finished, and its own host disposed, before the level starts.
        using var level = TestLevel.Start(Design(new Random(seed)), seed, shuffles: true);
        var bot = new RandomBot(level, seed);
        // The state is asked before each input, so a level that ends early ends the loop without a
        // failure.
        for (var input = 1; input <= 100 && level.Session.State == GameState.Playing; input++)
        {
            bot.Act();
            if (input % 20 == 0)
            {
                // The second wait is for what is shown without holding the board, such as a refused swipe.
                level.TrySettle();
                level.Host.Advance(0.7);
                level.Settle();
                Assert.All(level.Board.SelectMany(cell => cell.AllItems.Select(item => (cell, item))), AssertShownInPlace);
            }
        }
    }

    private static void AssertShownInPlace((ICell Cell, IBoardItem Item) entry)
    {
        // A curtain on the cell excuses a view that is not live, but position and scale are
        // checked all the same.
        var (view, isCovered) = (entry.Item.View.Node, entry.Cell.IsPriorItem(ObjectIDs.ObstacleCurtain));
        Assert.True(view.IsLive || isCovered, $"{entry.Item} is not shown");
        Assert.True(
            Vector2.Distance(view.WorldPosition, entry.Cell.Coordinate.GetCellWorldPosition()) < 0.2f, $"{entry.Item} is astray");
        Assert.True(Vector2.Distance(view.WorldScale, Vector2.One) < 0.2f, $"{entry.Item} has the wrong size");
    }

    /// <summary>Draws designs until the loader takes one.</summary>
    private static LevelFile Design(Random random)
    {
        using var host = new HeadlessHost();
        while (true)
        {
            // Scatter adds to this same dictionary while the rows and overlays are built, so the
            // file sees those symbols although Legend is set first.
            var legend = new Dictionary<char, string> { ['*'] = "refill" };
            var file = TestLevel.File("?") with
            {
                Moves = 500,
                Legend = legend,
                Rows = Scatter(random, Pieces, 16, '?', legend),
                Overlays = [Scatter(random, Layers, 5, '.', legend), Scatter(random, Layers[..3], 1, '.', legend)],
                Spawners = new() { ["*"] = "*" },
            };
            // Shares rather than counts, as the 0.5 shows. The three colours hold 36 of 45.5, so
            // about four in five new items are plain cubes.
            file.Groups["refill"] = new()
            {
                ["red"] = 12,
                ["blue"] = 12,
                ["green"] = 12,
                ["jet"] = 2,
                ["rocket-h"] = 1,
                ["rocket-v"] = 1,
                ["bomb"] = 1,
                ["color-bomb"] = 0.5f,
                ["toy"] = 1,
                ["cake"] = 1,
                ["soap"] = 1,
                ["jam"] = 1,
            };
            // Counts run from 3 to 11, as the upper bound is left out. They may exceed what the
            // pieces can give, which is why the loader is told not to check goals.
            file = file.Wanting(
                [.. Enum.GetValues<GoalType>().Where(goal => goal > GoalType.Orange).Select(goal => (goal, random.Next(3, 12)))]);
            try
            {
                file.ToLevel("design", checkGoals: false);
                return file;
            }
            catch (LevelFormatException)
            {
                // Pieces overlap in a way that no level may; draw again.
            }
        }
    }

    /// <summary>Drops pieces on free places below the top row, each under a symbol of its own.</summary>
    private static List<string> Scatter(
        Random random, (string Term, int Width, int Height)[] pieces, int attempts, char blank, Dictionary<char, string> legend)
    {
        var rows = Enumerable.Range(0, Height).Select(_ => new string(blank, Width).ToCharArray()).ToArray();
        // Pieces are drawn with repetition, and one that finds its place taken is dropped, so
        // attempts is an upper limit.
        foreach (var (term, width, height) in random.GetItems(pieces, attempts))
        {
            // Both ranges reach the last place that fits: a piece 4 high starts in rows 1 to 6 of
            // the 10.
            var (x, top) = (random.Next(Width - width + 1), random.Next(1, Height - height + 1));
            // The slice is a new array holding the same rows, so filling it below writes into the
            // grid.
            var covered = rows[top..(top + height)];
            if (covered.All(row => !row.AsSpan(x, width).ContainsAnyExcept(blank)))
            {
                // The legend grows with each piece and is shared by the calls, so no symbol comes
                // twice. With the refill entry already there, the first is U+0101.
                var symbol = (char)('\u0100' + legend.Count);
                legend[symbol] = term;
                Array.ForEach(covered, row => Array.Fill(row, symbol, x, width));
            }
        }

        return [.. rows.Select(row => new string(row))];
    }
}
