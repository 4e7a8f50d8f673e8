using Kelbrine.Meta.Events.Champions;
using Kelbrine.Playtest;
using Kelbrine.UI;

namespace Kelbrine.App.Tests;

/// <summary>
/// The player's own row on an event's board: while the row is in the window its copy lies on it, in its place and at
/// its width; once the row has scrolled out, the copy waits at the edge and the window ends at the copy, so that it
/// covers no other row. At rest at the top of the board, the rows beside the waiting copy are whole.
/// </summary>
public sealed class PinnedOwnRowTests
{
    // A canvas unit, in the world's units.
    private const float Unit = 0.01f;

    public static TheoryData<string> Boards => ["tournament", "champions"];

    [Theory]
    [MemberData(nameof(Boards))]
    public void The_copy_lies_on_the_row_in_view_and_waits_at_the_edge_covering_nothing_when_it_is_not(string board)
    {
        using var driver = new GameDriver(new() { Level = board == "champions" ? StorySeed.LastLevel + 1 : 12, SkipsTutorials = true });
        var (copy, own, window, lines) = Open(driver, board);

        window.VerticalPosition = 1;
        driver.Host.Advance(0.2);
        var atTop = Uncovered(window);
        var cut = lines.Where(line => line != own && line.WorldRect.Y < atTop.Top && line.WorldRect.Top > atTop.Y)
            .Where(line => line.WorldRect.Y < atTop.Y - Unit || line.WorldRect.Top > atTop.Top + Unit).ToList();
        Assert.True(cut.Count == 0, $"{cut.Count} rows cut at the edge of the window at rest");

        // Steps of a hundredth of the board, so that even a long board's own row is seen whole in the window at one of them.
        var (inView, pinned) = (0, 0);
        for (var step = 100; step >= 0; step--)
        {
            var position = step / 100f;
            window.VerticalPosition = position;
            driver.Host.Advance(0.2);
            var (row, shown, seen) = (own.WorldRect, copy.WorldRect, window.WorldRect);
            Assert.Equal(row.Width, shown.Width, 0.5f);
            Assert.Equal(row.X, shown.X, 0.5f);
            if (row.Y >= seen.Y && row.Top <= seen.Top)
            {
                inView++;
                Assert.Equal(row.Y, shown.Y, 0.5f);
                Assert.Null(window.Path);
            }
            else if (row.Top < seen.Y || row.Y > seen.Top)
            {
                pinned++;
                Assert.True(shown.Y >= seen.Y - 0.5f && shown.Top <= seen.Top + 0.5f, $"the copy leaves the window at {position}");
                var open = window.Path?.Bounds ?? default;
                var (low, high) = (window.ToLocal(new Vector2(shown.X, shown.Y)).Y, window.ToLocal(new Vector2(shown.X, shown.Top)).Y);
                Assert.True(window.Path is not null && (open.Top >= high - 0.5f || open.Bottom <= low + 0.5f), $"rows show beside the copy at {position}");
            }
        }

        Assert.True(inView > 0 && pinned > 0, $"{inView} positions in view, {pinned} pinned");
    }

    private static (Node Copy, Node Own, ScrollView Window, IReadOnlyList<Node> Lines) Open(GameDriver driver, string board)
    {
        if (board == "tournament")
        {
            var view = TournamentRankBoard.Open(driver);
            return (view.Me!, view.Lines.Single(line => line.IsHidden()), view.List.ScrollView, view.Lines);
        }

        new Player(driver.Boot()).GoHome();
        ChampionsLeaguePages.Join(driver);
        driver.Get<PopupManager>().Open(new ChampionsLeagueRankPopupData(shouldShowClaimButton: false), PopupShowActions.CloseAll).Forget();
        driver.Host.Advance(3);
        var league = driver.Get<PopupManager>().DisplayedPopups.OfType<ChampionsLeagueRankPopup>().Single().View;
        return (league.Me!, league.Lines.Single(line => !line.Visible), league.List.ScrollView, league.Lines);
    }

    // The part of the window that shows rows, in world space: all of it, or what the waiting copy leaves.
    private static Rect Uncovered(ScrollView window)
    {
        if (window.Path is not { } path)
        {
            return window.WorldRect;
        }

        var bounds = path.Bounds;
        var (low, high) = (window.ToWorld(new Vector2(bounds.Left, bounds.Top)), window.ToWorld(new Vector2(bounds.Right, bounds.Bottom)));
        return new Rect(MathF.Min(low.X, high.X), MathF.Min(low.Y, high.Y), MathF.Abs(high.X - low.X), MathF.Abs(high.Y - low.Y));
    }
}
