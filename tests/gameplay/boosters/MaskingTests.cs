/*
 * Checks the dark mask of the tutorials: which tiles outline its holes, which taps it lets
 * through, and how opening and closing follow each other. The masking manager is a service of the
 * UI container, and its mask lies over the running level, so its effect is read from taps on the
 * board.
 */
using Kelbrine.Tutorials;
using Kelbrine.UI;

namespace Kelbrine.Gameplay.Tests;

public sealed class MaskingTests
{
    [Fact]
    public void TilesJoinTheirNeighboursAndOnlyHolesLetTapsThrough()
    {
        using var level = TestLevel.Start("gbyy/rrbg/rrgb");
        var masking = level.Scene.ZezurUIContainer.Service<MaskingManager>();
        List<ICell> cells = [.. level.Board.Where(cell => cell.Coordinate is { X: < 2, Y: < 2 } or { X: 3, Y: 0 })];
        // The tile depends on which neighbours are in the list too, so the four cells of the block
        // and the lone (3, 0) get five different indexes, in the board's own order.
        Assert.Equal([8, 5, 15, 9, 6], cells.Select(cell => CellTiles.IndexOf(level.Board, cells, cell.Coordinate)));
        Assert.Equal(23, CellTiles.IndexOf(level.Board, [], new BoardCoordinate(0, 2)));

        level.Host.Run(masking.LoadCubeTutorialMasks(CancellationToken.None));
        masking.OpenAllMasks();
        masking.AddSpriteMaskToCells(cells, useUnderlayerItem: false);
        // This yellow pair would clear if the mask let the tap through; the red pair at (0, 0)
        // lies under a hole.
        level.Play(3, 2);
        Assert.Equal(20, level.Moves);
        level.Play(0, 0);
        Assert.Equal(19, level.Moves);
    }

    [Fact]
    public void OpeningDuringACloseFinishesTheCloseFirst()
    {
        using var level = TestLevel.Start("rr");
        var container = level.Scene.ZezurUIContainer;
        var (masking, button) = (container.Service<MaskingManager>(), container.HudController.SettingsButton);
        var home = (button.Parent, button.Position);
        List<string> calls = [];
        masking.OpenAllMasks();
        masking.MoveObjectToDarkinator(button);
        masking.AddSpriteMaskToBoard();
        masking.CloseAllMasks(() => calls.Add("closed"));
        masking.OpenAllMasks(() => calls.Add("opened"));

        // No frame passes between the calls, so the second opening must complete the close at
        // once: its callback runs first, the button goes home and the hole is gone.
        Assert.Equal(["closed", "opened"], calls);
        Assert.Equal(home, (button.Parent, button.Position));
        Assert.Equal(0, container.Mask.HoleCount);

        masking.EnableOutSideTap(() => calls.Add("tapped"));
        // With no hole above it, this cell counts as outside, and the tap reaches the callback
        // without closing the mask.
        level.Play(0, 0);
        Assert.Equal("tapped", calls[^1]);
        Assert.True(masking.IsMaskEnabled);
    }
}
