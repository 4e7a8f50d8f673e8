namespace Kelbrine.Foundation;

/// <summary>Scales its node to fit a reference size inside another node: at the start, and when the window changes.</summary>
public sealed class RectTransformScaler(Node referenceObject, Vector2 referenceSize) : Component
{
    protected override void OnCreate() => Screen.Resized += Fit;

    protected override void OnStart() => Fit();

    protected override void OnDestroy() => Screen.Resized -= Fit;

    private void Fit()
    {
        var ratio = referenceObject.Size / referenceSize;
        Node.Scale = new Vector2(Math.Min(ratio.X, ratio.Y));
    }
}

/// <summary>Scales its node, a picture of the given size in world units, so that it covers the camera's whole view.</summary>
public sealed class ImageFullscreenScaler(Vector2 imageUnitSize) : Component
{
    public void FitImage()
    {
        var ratio = Camera.View.Size / imageUnitSize;
        Node.Scale = new Vector2(Math.Max(ratio.X, ratio.Y));
    }

    protected override void OnCreate()
    {
        Screen.Resized += FitImage;
        FitImage();
    }

    protected override void OnDestroy() => Screen.Resized -= FitImage;
}
