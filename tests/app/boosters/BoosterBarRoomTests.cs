using Kelbrine.Desktop;
using Kelbrine.Gameplay;
using Kelbrine.Playtest;

namespace Kelbrine.App.Tests;

public sealed class BoosterBarRoomTests
{
    [Theory]
    [InlineData("720x960")]
    [InlineData("768x1024")]
    public void OnABroadScreenTheBoardLeavesRoomAboveTheBoosterBarForTheSlingshotAndThePins(string size)
    {
        using var driver = new GameDriver(new DriverOptions { Level = 17, IsOffline = true, Size = WindowSize.Parse(size) })
            .Boot();
        driver.EnterLevel();
        var level = new LevelDriver(driver.Host, Stage.Root.Find<PlayScene>()!);
        level.TrySettle();

        // Cells are a world unit each, and the canvas follows the camera, so the buttons measure in the same units.
        var barTop = Enum.GetValues<BoosterType>().Where(type => type != BoosterType.None)
            .Max(type => level.ButtonOf(type).WorldRect.Max.Y);
        var boardBottom = level.Board.Min(cell => cell.Coordinate.Y);
        Assert.True(boardBottom - barTop >= GameBoardMonoView.RoomBelow - 0.5f, $"{boardBottom - barTop:0.00} cells");
        Assert.True(barTop - Camera.View.Min.Y > 0, "the bar is on the screen");
    }

    [Theory]
    [InlineData("540x960")]
    [InlineData("720x960")]
    [InlineData("540x1170")]
    public void WhileTheSlingshotDrawsAndShootsItCoversNoBoosterButton(string size)
    {
        using var host = new HeadlessHost();
        var window = WindowSize.Parse(size);
        Screen.Resize(window.Width, window.Height);
        var level = new LevelDriver(host, LevelDriver.Load(host, LevelFiles.Load($"{LevelFiles.Folder}/samples/mix-garden.json")));
        level.TrySettle();
        var barTop = Enum.GetValues<BoosterType>().Where(type => type != BoosterType.None)
            .Max(type => level.ButtonOf(type).WorldRect.Max.Y);

        // From the end of its rise to the start of its fall, the fork's lowest point stays above the plates of the buttons.
        level.UseBooster(BoosterType.Hammer, 6, 5);
        host.Advance(0.3);
        var lowest = float.MaxValue;
        for (var frame = 0; frame < 33; frame++)
        {
            host.Advance(1 / 60.0);
            var parts = Stage.Root.Find<Slingshot>()?.FindAll<Sprite>().Where(part => part.IsLive).ToList() ?? [];
            lowest = parts.Where(part => part.Key is "boosters/slingshot-pouch" or "boosters/slingshot-stone")
                .Select(part => part.WorldRect.Min.Y)
                .Concat(parts.Where(part => part.Key == "boosters/slingshot-frame").SelectMany(HandleEnds))
                .Append(lowest)
                .Min();
        }

        Assert.True(lowest < float.MaxValue, "the slingshot was seen");
        Assert.True(lowest > barTop, $"{barTop - lowest:0.00} cells over the buttons");

        // Where the outline of the handle's foot ends, at its middle and at its two sides, however the fork leans.
        static IEnumerable<float> HandleEnds(Sprite fork) => new Vector2[] { new(0, 7), new(-28, 28), new(28, 28) }
            .Select(end => fork.ToWorld(new Vector2(end.X / 256 * fork.Size.X, (end.Y / 320 - 0.5f) * fork.Size.Y)).Y);
    }
}
