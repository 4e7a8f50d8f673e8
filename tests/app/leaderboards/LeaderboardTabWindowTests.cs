/*
 * Boots the game at three window sizes, opens the leaderboards and measures the labels of the tab
 * bar. Each label's text box is brought into world space and compared with the icon beside it and
 * with the right edge of its parent tab, so the screen must be open before anything is measured.
 */
using Kelbrine.Desktop;
using Kelbrine.Playtest;
using Kelbrine.UI;

namespace Kelbrine.App.Tests;

/// <summary>The leaderboards' tabs in windows of every shape: each label stands a step clear of its icon and of the tab's edge.</summary>
public sealed class LeaderboardTabWindowTests
{
    private const float Step = 8;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 960)]
    [InlineData(540, 1170)]
    public void Each_tab_label_stands_clear_of_its_icon_and_its_edge(int width, int height)
    {
        using var driver = new GameDriver(new() { Level = 12, SkipsTutorials = true, Size = new WindowSize(width, height) });
        new Player(driver.Boot()).GoHome();
        driver.Play("tap LeaderboardsButton\nwait 1");
        var bar = Sight.Named("TabBar").Single();

        var faces = Sight.Nodes.OfType<KBRText>().Where(label => label.IsWithin(bar) && label.PlainText.Length > 0).ToList();
        // Without this an empty list would let the loop below pass with nothing measured.
        Assert.Contains(faces, label => label.Name == "SelectedLabel");
        foreach (var label in faces)
        {
            var tab = label.Parent!;
            var icon = tab.Find(label.Name == "SelectedLabel" ? "SelectedIcon" : "TabIcon")!;
            // World units per local unit of the tab, so the step grows with the window: at a scale
            // of 1.5 the gap must be at least 12.
            var unit = tab.WorldRect.Size.X / tab.Size.X;
            var text = label.TextRect.Transform(label.WorldMatrix);
            Assert.True(text.Left - icon.WorldRect.Right >= Step * unit, $"\"{label.PlainText}\" touches its icon.");
            Assert.True(tab.WorldRect.Right - text.Right >= Step * unit, $"\"{label.PlainText}\" touches its tab's edge.");
        }
    }
}
