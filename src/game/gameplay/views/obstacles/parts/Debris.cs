/*
 * Holds the particle presets for breaking obstacles and the helpers that turn them into emitters.
 * Pieces fills in a full set of defaults, Splash and Drifting change how the bits move, and the
 * presets then override single values. A view picks a preset, may recolour it or widen it with
 * Across, and calls Emitter for a node to add and play. The order of the fields matters, because
 * one preset is built from another.
 */
using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>What flies when an obstacle breaks.</summary>
internal static class Debris
{
    /// <summary>No piece lives longer, so a destroy clip that waits this long cuts none short.</summary>
    public const float Lifetime = 0.65f;

    /// <summary>
    /// The presets are shared between views. Vary one using with, which makes a changed copy, as
    /// the cabinet does to recolour this one for its doors.
    /// </summary>
    public static readonly ParticleSettings Wood = Pieces("plank", 0xE2A15C, 0xC9823F, 0xF2C17E) with { Size = (0.28f, 0.46f) };
    public static readonly ParticleSettings Metal = Pieces("rock", 0xB8C2D9, 0x8C97B5, 0xE3E9F7);
    public static readonly ParticleSettings Rock = Pieces("rock", 0xB1ACC9, 0x8D88AA);
    public static readonly ParticleSettings Gem = Pieces("glass", 0x4FE3D0, 0xB5FFF4);
    public static readonly ParticleSettings Glass = Pieces("glass", 0xFFFFFF, 0xC9ECFF, 0x9AD6FF);
    public static readonly ParticleSettings China = Pieces("glass", 0xFFFFFF, 0xF2F6FF, 0x5A9BF0);
    public static readonly ParticleSettings Shell = Pieces("glass", 0xFFF6DF, 0xFFFFFF, 0x53C4B4);
    public static readonly ParticleSettings Pearl = Pieces("glass", 0xF3A5E0, 0xD98BE8, 0xFFFFFF);
    public static readonly ParticleSettings Crumbs = Pieces("crumb", 0xE9B273, 0x8A4A2B, 0xFF9CC4);
    public static readonly ParticleSettings Rope = Pieces("plank", 0xF0C070, 0xD69A45) with { Size = (0.16f, 0.28f) };
    public static readonly ParticleSettings Quills = Pieces("feather", 0x8A5A3C, 0xB98257);
    public static readonly ParticleSettings Jam = Splash(0xE3265A, 0xFF5C86);
    public static readonly ParticleSettings Water = Splash(0x7CCBFF, 0xD6F2FF);
    public static readonly ParticleSettings Leaves = Drifting(Pieces("leaf", 0x45B82E, 0x9BE870, 0x2F9422));
    public static readonly ParticleSettings Feathers = Drifting(Pieces("feather", 0x5AB0FF, 0xFFFFFF)) with { Burst = 4 };
    /// <summary>
    /// The override has to follow Drifting, which sets a gravity of 3 itself. A negative value
    /// makes the suds rise.
    /// </summary>
    public static readonly ParticleSettings Suds = Drifting(Pieces("ring", 0xFFFFFF, 0xB8E8FF)) with { Gravity = -1.5f };

    /// <summary>
    /// Rises and swells: each puff grows from 0.6 to 1.4 times its size while the drag slows it.
    /// </summary>
    public static readonly ParticleSettings Smoke = Drifting(Pieces("puff", 0xFFFFFF, 0xE4E2F2)) with
    {
        Burst = 5,
        Gravity = -2,
        Speed = (0.8f, 1.8f),
        Size = (0.3f, 0.5f),
        SizeOverLife = Curve.Lines((0, 0.6f), (1, 1.4f)),
    };

    /// <summary>
    /// Must stay below Smoke, as static fields are set in the order they are written and Smoke
    /// would have no value yet. Burst, drag, size, spin and the spread in all directions carry over
    /// from it.
    /// </summary>
    public static readonly ParticleSettings Sparks = Smoke with
    {
        Art = ["fx/spark"],
        Colors = [Rgba.White, Rgba.Hex(0xFFE873)],
        Gravity = 0,
        Speed = (2, 4),
        SizeOverLife = Curve.Lines((0, 1), (1, 0.2f)),
    };

    /// <summary>
    /// Pieces is called without colours and so starts with an empty list, which the cube's paint
    /// and highlight replace.
    /// </summary>
    public static ParticleSettings Colored(string bit, Color color) => Pieces(bit) with
    {
        Colors = [CubeLook.Paint(color), CubeLook.Highlight(color)],
    };

    /// <summary>The same debris from an obstacle that is several cells wide.</summary>
    public static ParticleSettings Across(this ParticleSettings debris, int cells) =>
        debris with { Burst = debris.Burst * cells, Area = new Vector2(cells - 0.5f) };

    /// <summary>An emitter that draws over the board's items.</summary>
    public static ParticleEmitter Emitter(this ParticleSettings debris, bool playsOnEnable = false) =>
        new ParticleEmitter(debris) { PlaysOnEnable = playsOnEnable }.Sorted(LayerConstants.LevelEffectsDestroyPieces);

    /// <summary>
    /// The Lifetime on the right of its pair is the constant, so bits last between 0.45 and 0.65
    /// seconds. ObstacleFigure.Burst adds that same constant to its length, so a preset that raised
    /// the upper limit would have its debris cut short.
    /// </summary>
    private static ParticleSettings Pieces(string bit, params uint[] colors) => new()
    {
        Art = [ObstacleArt.Key("bit-" + bit)],
        Colors = Array.ConvertAll(colors, Rgba.Hex),
        Burst = 9,
        Lifetime = (0.45f, Lifetime),
        Speed = (2.5f, 5.5f),
        Direction = (15, 165),
        Area = new Vector2(0.55f),
        Gravity = 20,
        Size = (0.2f, 0.36f),
        Rotation = (0, 360),
        Spin = (-480, 480),
    };

    /// <summary>
    /// Drops point along their flight, so the random rotation and the spin from Pieces are replaced
    /// by fixed values.
    /// </summary>
    private static ParticleSettings Splash(params uint[] colors) =>
        Pieces("drop", colors) with { Burst = 12, FacesMotion = true, Rotation = 90, Spin = 0 };

    /// <summary>
    /// Keeps the art, colours, burst and size it is given and changes only the motion: every
    /// direction, slower, with drag and a weak pull down.
    /// </summary>
    private static ParticleSettings Drifting(ParticleSettings debris) =>
        debris with { Direction = (0, 360), Speed = (1.5f, 3.5f), Drag = 3.5f, Gravity = 3, Spin = (-200, 200) };
}
