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
}
