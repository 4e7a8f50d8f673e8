namespace Kelbrine.Gameplay;

/// <summary>Stretches a part that was laid out for one size of shutter to another size, keeping its margins.</summary>
public class SpriteSizeSetter(Node target) : IDisposable
{
    private Vector2? _drawnSize;

    public Node Target => target;

    public bool FitWidth { get; init; }

    public bool FitHeight { get; init; }

    public void SetSize(Vector2 referenceItemSize, Vector2 size)
    {
        var drawn = _drawnSize ??= target.Size;
        var fitted = size - (referenceItemSize - drawn);
        target.Size = new Vector2(FitWidth ? fitted.X : drawn.X, FitHeight ? fitted.Y : drawn.Y);
    }

    public virtual void Dispose() => target.Size = _drawnSize ?? target.Size;
}

/// <summary>A size setter that can also displace its part, and puts it back when disposed.</summary>
public abstract class AdjustableSizeSetter(Node target) : SpriteSizeSetter(target)
{
    private Vector2? _drawnPosition;

    public override void Dispose()
    {
        base.Dispose();
        Target.Position = _drawnPosition ?? Target.Position;
    }

    protected void Adjust(Vector2 growth, Vector2 shift)
    {
        Target.Size += growth;
        Target.Position = (_drawnPosition ??= Target.Position) + shift;
    }
}

/// <summary>Sizes the window through which the slats show.</summary>
public sealed class ShutterWindowSizeSetter(Node target) : AdjustableSizeSetter(target)
{
    public void AdjustSize(Vector2 extraSize) => Adjust(extraSize, Vector2.Zero);
}

/// <summary>Sizes a shutter that gives way by as much as its window grows.</summary>
public sealed class ShutterSizeSetter(Node target) : AdjustableSizeSetter(target)
{
    public void AdjustSize(Vector2 extraSize) => Adjust(-extraSize, -extraSize);
}
