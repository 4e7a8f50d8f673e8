/*
 * Plays random input on crowded boards and checks that neither locks nor views stay behind. Start
 * builds a level from the seed, Meddle acts on it without waiting for rest, and the tests then
 * settle the level or unload it in mid-play. The seed feeds both the level and the test's own
 * Random, so a failing case can be repeated by its number.
 */
namespace Kelbrine.Gameplay.Tests;

/// <summary>Taps, swipes and stray hits at any moment, on boards that keep filling with special items.</summary>
public sealed class SpecialStressTests
{
    private static readonly Vector2Int[] Directions = [new(1, 0), new(0, -1), new(-1, 0), new(0, 1)];

    private static readonly string[] Boards =
    [
        "???????/???????/???????/???????/???????/???????/???????",
        "???????/?#???#?/???-???/n??-??n/?n???n?/??u?u??/c?#?#?c/???????",
        "?????????/???d?d???/tt?????aa/tt??i??aa/???iii???/?s?????s?/???u?u???/cc?????cc",
    ];

    /// <summary>
    /// The board is picked by seed % 3 and the twist by seed % 2, so twelve seeds cover all six
    /// pairings twice.
    /// </summary>
    public static TheoryData<int> Seeds => [.. Enumerable.Range(1, 12)];

    [Theory]
    [MemberData(nameof(Seeds))]
    public void NothingIsLeftHeld(int seed)
    {
        using var level = Start(seed);
        var random = new Random(seed);
        for (var round = 0; round < 4; round++)
        {
            Meddle(level, random, steps: 150);
            // A lock that was not given back would keep the level from coming to rest here.
            level.Settle();
        }

        level.Host.Advance(1);
        var views = Stage.Root.FindAll<Node>().Where(node => node.IsLive).ToList();
        Assert.DoesNotContain(views, view => view is ComboMonoView or ColorBombBridge or LineSpecialItemArrowScript);
        // A live view must belong to the item in the cell it claims, which catches leftovers as
        // well as views that are out of step with the board.
        Assert.All(
            views.OfType<SpecialItemMonoView>(),
            view => Assert.Same(view, level.Board[view.Coordinate].Container?.Item?.View));
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void ALevelCanBeLeftInTheMiddleOfAnything(int seed)
    {
        using var level = Start(seed);
        // From 27 steps for seed 1 to 104 for seed 12, so levels are left at different moments.
        Meddle(level, new Random(seed), steps: 20 + (seed * 7 % 90));
        Stage.Unload(level.Scene);
        // Nothing is asserted: late callbacks get two seconds to run without their scene, and an
        // exception fails the test.
        level.Host.Advance(2);
    }

    private static TestLevel Start(int seed)
    {
        string[] legend =
            ["c=crate health=4", "n=any + net", "u=any + bubble", "d=donut", "t=tv", "a=aquarium", "i=any + ivy", "s=soap"];
        // The moves and the orange goal lie out of reach of the longest run, 4 * 150 steps, so the
        // level does not end midway. Special items hold 2.8 of the 22.8 shares in the group.
        var file = TestLevel.File(Boards[seed % Boards.Length], legend) with
        {
            Moves = 999,
            Spawners = [],
            Groups = new()
            {
                ["any"] = new()
                {
                    ["red"] = 9,
                    ["blue"] = 7,
                    ["orange"] = 4,
                    ["jet"] = 1,
                    ["rocket-h"] = 0.4f,
                    ["rocket-v"] = 0.4f,
                    ["bomb"] = 0.5f,
                    ["color-bomb"] = 0.5f,
                },
            },
            Goals = new() { ["Orange"] = 99999, ["ObstacleStatic"] = 99, ["ObstacleOverlayer"] = 99 },
        };
        return TestLevel.Start(file, seed, shuffles: true, input => input with { SuperColorTwist = seed % 2 == 0 });
    }

    private static void Meddle(TestLevel level, Random random, int steps)
    {
        for (var step = 0; step < steps; step++)
        {
            var specials = level.Board.Where(cell => cell.IsGameAreaAndHasSpecialItem).ToList();
            // About half the draws aim at special items alone, as long as there are some.
            var cells = specials.Count > 0 && random.Next(2) == 0 ? specials : [.. level.Board];
            var at = cells[random.Next(cells.Count)].Coordinate;
            // Of ten values four tap, three swipe and one hammers; 8 and 9 only let time pass.
            switch (random.Next(10))
            {
                case < 4:
                    level.Tap(at.X, at.Y);
                    break;
                case < 7:
                    level.Swipe(at.X, at.Y, Directions[random.Next(Directions.Length)]);
                    break;
                case 7:
                    level.Hammer(at.X, at.Y);
                    break;
            }

            // About one frame in twenty is a hitch of 0.1 s; the others last 4 to 34 ms.
            level.Host.Step(random.Next(20) == 0 ? 0.1f : 0.004f + (random.NextSingle() * 0.03f));
        }
    }
}
