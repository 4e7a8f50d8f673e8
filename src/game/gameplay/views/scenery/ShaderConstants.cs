namespace Kelbrine.Gameplay;

/// <summary>The names under which effects keep their values in a <see cref="Material"/>.</summary>
public static class ShaderConstants
{
    public const string Arc2 = "_Arc2";
    public const string DissolveOffset = "_DissolveOffset";
    public const string Mask = "_Mask";
    public const string MaskBottom = "_MaskBottom";
    public const string MaskSoftness = "_MaskSoftness";
    public const string MaskTop = "_MaskTop";
    public const string MaskTransitionColor = "_MaskTransitionColor";
    public const string NoiseColor = "_NoiseColor";
    public const string NoiseParams = "_NoiseParams";
    public const string NoiseTex = "_NoiseTex";
    public const string Params = "_Params";
}

/// <summary>The named values of one effect. A number or a colour is kept as a vector.</summary>
public sealed class Material
{
    private readonly Dictionary<string, Vector4> _values = [];

    public Vector4 this[string property]
    {
        get => _values.GetValueOrDefault(property);
        set => _values[property] = value;
    }

    public void Set(string property, float value) => this[property] = new Vector4(value, 0, 0, 0);

    public void Set(string property, Rgba color) => this[property] = new Vector4(color.R, color.G, color.B, color.A);
}
