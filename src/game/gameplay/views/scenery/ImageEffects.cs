namespace Kelbrine.Gameplay;

/// <summary>Dissolves a picture, which here means fading it: 0 is whole and 1 is gone.</summary>
public sealed class DissolveController(Drawable dissolveImage) : Component
{
    public Material Material { get; } = new();

    public float DissolveControl { get; set; }

    protected override void OnUpdate()
    {
        Material.Set(ShaderConstants.DissolveOffset, DissolveControl);
        dissolveImage.Alpha = 1 - Maths.Clamp01(DissolveControl);
    }
}

/// <summary>Hides the edges of the node that it is added to, each by a fraction of the node's size.</summary>
public class SpriteMask : Component
{
    private readonly Mask _window = new();

    public Material Material { get; } = new();

    public float Top { get; set; }

    public float Bottom { get; set; }

    public float Left { get; set; }

    public float Right { get; set; }

    protected override void OnCreate() => Node.MaskedBy = Node.Add(_window);

    protected override void OnUpdate()
    {
        (_window.AnchorMin, _window.AnchorMax) = (new Vector2(Left, Bottom), new Vector2(1 - Right, 1 - Top));
        Material[ShaderConstants.Mask] = new Vector4(Top, Bottom, Left, Right);
    }
}

/// <summary>A mask from above and below whose two edges glow in a colour.</summary>
public sealed class SpriteMaskController : SpriteMask
{
    private readonly Box _topEdge = new(Rgba.Clear);
    private readonly Box _bottomEdge = new(Rgba.Clear);

    /// <summary>The height of the glow, as a fraction of the node's.</summary>
    public float Softness { get; set; }

    public Rgba Color { get; set; }

    protected override void OnCreate()
    {
        base.OnCreate();
        Node.MaskedBy!.With(_topEdge, _bottomEdge);
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        Material.Set(ShaderConstants.MaskTop, Top);
        Material.Set(ShaderConstants.MaskBottom, Bottom);
        Material.Set(ShaderConstants.MaskSoftness, Softness);
        Material.Set(ShaderConstants.MaskTransitionColor, Color);
        var (height, faded) = (Softness * Node.Size.Y, Color.WithAlpha(0));
        (_topEdge.Banded(1, Top > 0 ? height : 0).Color, _topEdge.BottomColor) = (Color, faded);
        (_bottomEdge.Banded(0, Bottom > 0 ? height : 0).Color, _bottomEdge.BottomColor) = (faded, Color);
    }
}

/// <summary>Deepens a scene's shadow as a clip raises its intensity. It never lightens again.</summary>
public sealed class EpisodeSceneShadowController(Drawable shadowImage) : Component
{
    private const float LeastChange = 0.01f;

    private float _tempIntensity;

    public float ShadowIntensity { get; set; }

    protected override void OnUpdate()
    {
        if (ShadowIntensity - _tempIntensity > LeastChange)
        {
            shadowImage.Tint = shadowImage.Tint.WithAlpha(_tempIntensity = ShadowIntensity);
        }
    }
}

/// <summary>Marks a node that the scene's camera leaves out of its depth.</summary>
public sealed class ExcludeDepthFromSceneCamera : Component;

/// <summary>Marks a node as bound to a scene's camera.</summary>
public sealed class CameraConstraint(Node camera) : Component
{
    public Node Camera => camera;
}
