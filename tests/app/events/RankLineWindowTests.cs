using Kelbrine.Desktop;
using Kelbrine.Playtest;

namespace Kelbrine.App.Tests;

/// <summary>The lines of a board in windows of every shape: whatever shows of a line is filled.</summary>
public sealed class RankLineWindowTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(443, 960)]
    [InlineData(720, 960)]
    public void A_line_in_sight_or_next_to_come_into_it_is_never_drawn_empty(int width, int height)
    {
        using var driver = new GameDriver(new() { Level = 12, SkipsTutorials = true, Size = new WindowSize(width, height) });
        var view = TournamentRankBoard.Open(driver);

        // Positions that leave lines cut by the window's edges.
        foreach (var position in new[] { 0.93f, 0.61f, 0.37f, 0.08f })
        {
            view.List.ScrollView.VerticalPosition = position;
            driver.Host.Advance(0.5);
            var window = view.List.ScrollView;
            var reach = window.Size.Y * MathF.Abs(window.WorldScale.Y) / 2;
            var (top, bottom) = (window.WorldCenter.Y + reach, window.WorldCenter.Y - reach);
            var empty = view.Lines.Where(line =>
            {
                // A line whose middle is within a line's height of an edge is filled too: it is the next to come in.
                var height = line.Size.Y * MathF.Abs(line.WorldScale.Y);
                var y = line.WorldCenter.Y;
                return !line.IsHidden() && y - height < top && y + height > bottom && line.Root is null;
            });
            Assert.Empty(empty.Select(line => $"{line.PlayerData!.Username} at {position}"));
        }
    }
}
