using Kelbrine.Foundation;
using SkiaSharp;

namespace Kelbrine.Gameplay;

/// <summary>
/// Paints the board's tray as one picture: a cream frame around a chequered floor. A hole inside the board, a gap of no
/// cells that the board closes all round, is filled with a raised cream plate, so that it reads as a part of the tray
/// rather than as an empty window onto the scenery.
/// </summary>
public static class BoardTray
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

    // A plate stands this far in from the cells around it, on a lip of this depth.
    private const float PlateInset = 0.07f;
    private const float PlateLip = 0.06f;
    private const float PlateRadius = 0.14f;

    /// <param name="floor">Rectangles that together cover the playable cells.</param>
    public static Node Paint(IReadOnlyList<Rect> floor, IGameBoard board)
    {
        var size = new Vector2(board.Width, board.Height);
        var cells = board.Where(cell => cell.IsGameArea).Select(cell => cell.Coordinate).ToList();
        var holes = Holes(board).Select(hole => new Rect(new Vector2(hole.X, hole.Y), Vector2.One)).ToList();
        var tray = new Painting(canvas =>
        {
            canvas.Translate(-size.X / 2, -size.Y / 2);
            PaintFrame(canvas, [.. floor, .. holes]);
            PaintTiles(canvas, cells);
            PaintPlates(canvas, holes);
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

    /// <summary>The places without a cell that cannot be reached from the edge of the grid without crossing a cell.</summary>
    public static IEnumerable<BoardCoordinate> Holes(IGameBoard board)
    {
        var (width, height) = (board.Width, board.Height);
        var open = new bool[width, height];
        var reached = new bool[width, height];
        var queue = new Queue<(int X, int Y)>();
        foreach (var cell in board)
        {
            open[cell.Coordinate.X, cell.Coordinate.Y] = cell.IsGameArea;
        }

        for (var x = 0; x < width; x++)
        {
            for (var y = 0; y < height; y++)
            {
                if (!open[x, y] && (x == 0 || y == 0 || x == width - 1 || y == height - 1))
                {
                    reached[x, y] = true;
                    queue.Enqueue((x, y));
                }
            }
        }

        while (queue.TryDequeue(out var place))
        {
            foreach (var (dx, dy) in (ReadOnlySpan<(int, int)>)[(1, 0), (-1, 0), (0, 1), (0, -1)])
            {
                var (x, y) = (place.X + dx, place.Y + dy);
                if (x >= 0 && y >= 0 && x < width && y < height && !open[x, y] && !reached[x, y])
                {
                    reached[x, y] = true;
                    queue.Enqueue((x, y));
                }
            }
        }

        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                if (!open[x, y] && !reached[x, y])
                {
                    yield return new BoardCoordinate(x, y);
                }
            }
        }
    }

    /// <summary>Each hole as a cream plate with the tray's lip under it, its outline and a highlight along its top.</summary>
    private static void PaintPlates(SKCanvas canvas, List<Rect> holes)
    {
        if (holes.Count == 0)
        {
            return;
        }

        using var outline = Mask.PathOf(holes);
        using var stroke = new SKPaint();
        (stroke.Style, stroke.StrokeWidth) = (SKPaintStyle.Stroke, 2 * PlateInset);
        using var rim = stroke.GetFillPath(outline);
        using var plate = outline.Op(rim, SKPathOp.Difference) ?? new SKPath();
        using var rounding = SKPathEffect.CreateCorner(PlateRadius);
        using var paint = new SKPaint();
        (paint.IsAntialias, paint.PathEffect) = (true, rounding);

        paint.Color = new SKColor(0xFF9C6E38);
        canvas.Translate(0, -PlateLip);
        canvas.DrawPath(plate, paint);
        canvas.Translate(0, PlateLip);

        var bounds = plate.Bounds;
        using var fill = SKShader.CreateLinearGradient(
            new SKPoint(0, bounds.Bottom), new SKPoint(0, bounds.Top), [new SKColor(0xFFFFF9EC), new SKColor(0xFFFCE9C8)], SKShaderTileMode.Clamp);
        paint.Shader = fill;
        canvas.DrawPath(plate, paint);
        paint.Shader = null;

        (paint.Style, paint.StrokeWidth, paint.Color) = (SKPaintStyle.Stroke, 0.03f, new SKColor(0xFFC99A5B));
        canvas.DrawPath(plate, paint);

        // A small flower pressed into the middle of each place, so that the plate is not taken for a blank piece.
        (paint.Style, paint.PathEffect) = (SKPaintStyle.Fill, null);
        foreach (var hole in holes)
        {
            var (x, y) = (hole.Center.X, hole.Center.Y);
            paint.Color = new SKColor(0xFFEFD6AC);
            for (var petal = 0; petal < 5; petal++)
            {
                var angle = MathF.PI / 2 + petal * MathF.Tau / 5;
                canvas.DrawCircle(x + 0.11f * MathF.Cos(angle), y + 0.11f * MathF.Sin(angle), 0.085f, paint);
            }

            paint.Color = new SKColor(0xFFDDB57C);
            canvas.DrawCircle(x, y, 0.06f, paint);
        }

        (paint.Style, paint.PathEffect) = (SKPaintStyle.Stroke, rounding);

        // The highlight: the plate's own top edge, a little lower, seen only inside the plate.
        canvas.Save();
        canvas.ClipPath(plate, antialias: true);
        (paint.StrokeWidth, paint.Color) = (0.05f, SKColors.White.WithAlpha(0xA0));
        canvas.Translate(0, -0.07f);
        canvas.DrawPath(plate, paint);
        canvas.Restore();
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
