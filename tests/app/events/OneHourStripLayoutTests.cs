/*
 * Takes a game at level 20 into the one-hour race, opens the pre-level popup and compares world
 * rectangles. Live cards must lie inside the strip, their three parts inside the card, and no two
 * parts may overlap. Inside and Overlap both lean towards passing by one Unit, so edges that
 * merely touch satisfy both.
 */
using Kelbrine.Meta.Events.OneHour;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.Playtest;
using Kelbrine.UI;

namespace Kelbrine.App.Tests;

/// <summary>
/// The race's strip at the foot of the pre-level popup holds its timer and a whole row of cards, and in each card the
/// picture, the name and the score stand apart.
/// </summary>
public sealed class OneHourStripLayoutTests
{
    // A canvas unit, in the world's units.
    private const float Unit = 0.01f;

    [Fact]
    public void The_strip_holds_whole_cards_whose_picture_name_and_score_do_not_overlap()
    {
        using var driver = new GameDriver(new() { Level = 20, SkipsTutorials = true });
        new Player(driver.Boot()).GoHome();
        driver.Host.Run(driver.Get<PopupManager>().CloseAll(isImmediate: true));
        OneHourPages.Join(driver);
        driver.Get<PopupManager>().Open(new PreLevelPopupData(), PopupShowActions.CloseAll).Forget();
        // Open is not awaited, so the popup gets this stretch of game time to appear before it is
        // measured.
        driver.Host.Advance(3);

        var strip = Engine.Stage.Root.Find<OneHourBottomPanel>();
        Assert.NotNull(strip);
        Assert.True(strip.LeaderboardRoot.Active, "the strip shows the race's board");
        var cards = strip.Enteries.Append(strip.Me).Where(card => card.IsLive).ToList();
        // Without a live card the loop below would check nothing and pass.
        Assert.NotEmpty(cards);
        var room = strip.WorldRect;
        foreach (var card in cards)
        {
            var shape = card.WorldRect;
            Assert.True(Inside(shape, room), $"a card at {shape} leaves the strip at {room}");
            var parts = new (string Name, Rect Rect)[] { ("picture", card.portrait.WorldRect), ("name", card.nickText.WorldRect), ("score", card.medalCountText.WorldRect) };
            foreach (var (name, rect) in parts)
            {
                Assert.True(Inside(rect, shape), $"the {name} leaves its card");
            }

            for (var i = 0; i < parts.Length; i++)
            {
                // Starting at i + 1 takes each pair once: picture and name, picture and score,
                // name and score.
                for (var j = i + 1; j < parts.Length; j++)
                {
                    Assert.False(Overlap(parts[i].Rect, parts[j].Rect), $"the {parts[i].Name} and the {parts[j].Name} overlap");
                }
            }
        }
    }

    private static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X - Unit && inner.Right <= outer.Right + Unit && inner.Y >= outer.Y - Unit && inner.Top <= outer.Top + Unit;

    /// <summary>
    /// Both axes must cross by more than a Unit: with a.Right at 1.00, a b.X of 0.995 does not
    /// count, but 0.98 does.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) =>
        a.X < b.Right - Unit && b.X < a.Right - Unit && a.Y < b.Top - Unit && b.Y < a.Top - Unit;
}
