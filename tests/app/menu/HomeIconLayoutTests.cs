using Kelbrine.Desktop;
using Kelbrine.Meta.Episodes;
using Kelbrine.Meta.MainMenu;
using Kelbrine.Playtest;
using Kelbrine.UI;

namespace Kelbrine.App.Tests;

/// <summary>
/// The home screen of a player in every event at once, the busiest that it gets: every icon stands whole, at full size,
/// clear of the others and of the faces of the figures, with a timer that can be read, at every shape that the game
/// follows.
/// </summary>
public sealed class HomeIconLayoutTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 960)]
    [InlineData(540, 1170)]
    public void Every_running_icon_stands_at_full_size_clear_of_the_others_and_of_the_faces(int width, int height)
    {
        using var driver = new GameDriver(new() { Level = StorySeed.LastLevel + 1, Size = new WindowSize(width, height) });
        new Player(driver.Boot()).GoHome();
        AllEventIconsPages.JoinEverything(driver);
        driver.Host.Advance(3);

        var icons = ((MainSceneController)Stage.ActiveScene!).MainHudController.Icons;
        Assert.Equal((1f, 1f), (icons.Left.Scale.Y, icons.Right.Scale.Y));
        var shown = icons.Left.Children.Concat(icons.Right.Children).Where(icon => icon.Active).ToList();
        Assert.True(shown.Count >= 14, $"only {shown.Count} icons show");

        foreach (var (icon, index) in shown.Select((icon, index) => (icon, index)))
        {
            var whole = Bounds(icon);
            Assert.True(whole.Y >= 0 && whole.Top <= Screen.Height, $"{icon.Name} leaves the screen");
            Assert.All(shown.Skip(index + 1), other => Assert.False(
                whole.Overlaps(Bounds(other)), $"{icon.Name} and {other.Name} cover each other"));
        }

        var timers = shown.SelectMany(icon => icon.FindAll<KBRText>()).Where(text => text.Active && text.Text.Contains('h'));
        Assert.All(timers, timer => Assert.True(timer.Style.Size >= 24, $"a timer of {timer.Style.Size}"));

        var faces = Stage.Root.FindAll<EpisodeSceneRoot>().SelectMany(scene => scene.FindAll<Node>())
            .Where(node => node.Name == "head" && node.IsLive).ToList();
        Assert.NotEmpty(faces);
        Assert.All(faces, face => Assert.DoesNotContain(
            shown, icon => Bounds(icon).Overlaps(ScreenRect(face))));
    }

    /// <summary>The icon with all that it draws, such as a badge at its corner, in screen pixels.</summary>
    private static Rect Bounds(Node icon) => icon.FindAll<Sprite>().Where(sprite => sprite.IsLive)
        .Select(ScreenRect).Aggregate(ScreenRect(icon), (all, one) => all.Union(one));

    private static Rect ScreenRect(Node node)
    {
        var rect = node.WorldRect;
        var (low, high) = (Camera.WorldToScreen(new Vector2(rect.X, rect.Y)), Camera.WorldToScreen(new Vector2(rect.Right, rect.Top)));
        return new Rect(low, high - low);
    }
}
