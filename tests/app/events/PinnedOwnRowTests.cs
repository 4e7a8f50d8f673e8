using Kelbrine.Playtest;

namespace Kelbrine.App.Tests;

/// <summary>
/// The player's own row on an event's board: while the row is in the window its copy lies on it, in its place and at
/// its width; once the row has scrolled out, the copy waits at the edge and the window ends at the copy, so that it
/// covers no other row.
/// </summary>
public sealed class PinnedOwnRowTests
{
    [Fact]
    public void The_copy_lies_on_the_row_in_view_and_waits_at_the_edge_covering_nothing_when_it_is_not()
    {
        using var driver = new GameDriver(new() { Level = 12, SkipsTutorials = true });
        var view = TournamentRankBoard.Open(driver);
        var (copy, own, window) = (view.Me!, view.Lines.Single(line => line.IsHidden()), view.List.ScrollView);

        var (inView, pinned) = (0, 0);
        for (var position = 1f; position >= 0; position -= 0.05f)
        {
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
}
