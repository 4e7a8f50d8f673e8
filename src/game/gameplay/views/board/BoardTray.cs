using Kelbrine.Foundation;
using SkiaSharp;

namespace Kelbrine.Gameplay;

/// <summary>Paints the board's tray as one picture: a cream frame around a chequered floor.</summary>
internal static class BoardTray
{
    private const float Margin = 0.5f;
    private const float CornerRadius = 0.1f;
    private const float TileGap = 0.025f;

    /// <summary>From the outside in: how far each band reaches beyond the cells, how far it is dropped, and its colour.</summary>
    private static readonly (float Reach, float Drop, SKColor Color)[] Bands =
    [
        (0.25f, 0.16f, new SKColor(0x1F, 0x20, 0x50, 0x38)),
        (0.23f, 0.06f, new SKColor(0xFF9C6E38)),
        (0.23f, 0, new SKColor(0xFF9C6E38)),
        (0.2f, 0.055f, new SKColor(0xFFC99A5B)),
        (0.2f, 0, new SKColor(0xFFFFF9EC)),
        (0.165f, 0.01f, new SKColor(0xFFFCE9C8)),
        (0.09f, 0, new SKColor(0xFFC99A5B)),
        (0.065f, 0, new SKColor(0xFF1F2050)),
    ];

    private static readonly SKColor[] TileColors = [new(0xFF30336E), new(0xFF3A3E82)];

    /// <param name="floor">Rectangles that together cover the playable cells.</param>
    public static Node Paint(IReadOnlyList<Rect> floor, IGameBoard board)
    {
        var size = new Vector2(board.Width, board.Height);
        var cells = board.Where(cell => cell.IsGameArea).Select(cell => cell.Coordinate).ToList();
        var tray = new Painting(canvas =>
        {
            canvas.Translate(-size.X / 2, -size.Y / 2);
            PaintFrame(canvas, floor);
            PaintTiles(canvas, cells);
        });
        return tray.Named("Tray").At(size / 2)
            .Sized(size.X + 2 * Margin, size.Y + 2 * Margin).Sorted(LayerConstants.LevelBackground);
    }

    private static void PaintFrame(SKCanvas canvas, IReadOnlyList<Rect> floor)
    {
        using var outline = Mask.PathOf(floor);
        using var rounding = SKPathEffect.CreateCorner(CornerRadius);
        using var paint = new SKPaint();
        (paint.IsAntialias, paint.Style, paint.StrokeJoin) = (true, SKPaintStyle.Stroke, SKStrokeJoin.Round);
        paint.PathEffect = rounding;
        foreach (var (reach, drop, color) in Bands)
        {
            (paint.StrokeWidth, paint.Color) = (2 * reach, color);
            canvas.Translate(0, -drop);
            canvas.DrawPath(outline, paint);
            canvas.Translate(0, drop);
        }

        paint.Style = SKPaintStyle.Fill;
        canvas.DrawPath(outline, paint);
    }

    private static void PaintTiles(SKCanvas canvas, List<BoardCoordinate> cells)
    {
        using var paint = new SKPaint();
        paint.IsAntialias = true;
        foreach (var (x, y) in cells)
        {
            paint.Color = TileColors[(x + y) % 2];
            canvas.DrawRoundRect(x + TileGap, y + TileGap, 1 - 2 * TileGap, 1 - 2 * TileGap, 0.13f, 0.13f, paint);
        }
    }
}
