using Kelbrine.UI;

namespace Kelbrine.Meta.Episodes;

/// <summary>Something about a scene's air and light, applied whenever the scene is shown.</summary>
public abstract class EpisodeEnvironmentSettingsBase : Component
{
    public abstract void UpdateSetting();

    public virtual void Dispose()
    {
    }
}

/// <summary>Tints figures that are drawn for daylight: heads by the sky, feet by the ground.</summary>
public sealed class EnvironmentLightSettings(Rgba skyColor, Rgba equatorColor, Rgba groundColor, IReadOnlyList<Node> figures)
    : EpisodeEnvironmentSettingsBase
{
    private const float HalfHeight = 200;

    public override void UpdateSetting()
    {
        foreach (var figure in figures)
        {
            foreach (var part in figure.FindAll<Sprite>().Where(part => part is not GroundShadow))
            {
                var height = Math.Clamp(figure.ToLocal(part.WorldCenter).Y / HalfHeight - 1, -1, 1);
                part.Tint = Rgba.Lerp(equatorColor, height > 0 ? skyColor : groundColor, Math.Abs(height));
            }
        }
    }
}

/// <summary>A haze over the far, upper part of the stage.</summary>
public sealed class EpisodeFogSettings(Rgba fogColor) : EpisodeEnvironmentSettingsBase
{
    private const float Density = 0.35f;

    private Node? _haze;

    public bool UseFog { get; init; } = true;

    /// <summary>The distances from the top at which the haze starts to thin, and is gone.</summary>
    public Vector2 FogStartEnd { get; init; } = new(0, 300);

    public override void UpdateSetting()
    {
        var (thick, start, end) = (fogColor.WithAlpha(Density), FogStartEnd.X, FogStartEnd.Y);
        _haze ??= Node.Add(new Node("Haze").Stretched().With(
            new Box(thick).Banded(1, start),
            new Box(thick) { BottomColor = thick.WithAlpha(0) }.Banded(1, end - start, -start)));
        _haze.Active = UseFog;
    }

    public override void Dispose() => _haze?.Active = false;
}

/// <summary>Lays a soft shadow under each figure.</summary>
public sealed class EpisodeShadowSettings(IReadOnlyList<Node> figures) : EpisodeEnvironmentSettingsBase
{
    /// <summary>How far below the feet the shadow lies.</summary>
    public float DepthBias { get; init; } = -4;

    /// <summary>How far to the side, away from the light.</summary>
    public float NormalBias { get; init; } = 6;

    /// <summary>How far it reaches from its middle.</summary>
    public float MaxDistance { get; init; } = 90;

    public override void UpdateSetting()
    {
        foreach (var figure in figures)
        {
            var shadow = figure.Find<GroundShadow>() ?? figure.Add(new GroundShadow());
            shadow.Sized(2 * MaxDistance, MaxDistance / 2).At(NormalBias, -DepthBias).SendToBack();
        }
    }
}

/// <summary>The dark spot on which a figure stands.</summary>
internal sealed class GroundShadow : Sprite
{
    public GroundShadow() : base("fx/dot") => Tint = Palette.Ink.Dark.WithAlpha(0.22f);
}
