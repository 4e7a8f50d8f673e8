/*
 * Builds developer pages that show particle effects in a 3D view: a tree on a lawn, fireworks with
 * a rocket, and fires that a demo manager presents. Each scene starts with Open, which puts a
 * tinted backdrop and the view on the stage, and places its objects with At. The scene methods
 * only set things up and return; movement comes later from the components and tweens they leave
 * behind.
 */
using Kelbrine.Gameplay.Procedural;
using Kelbrine.UI;

namespace Kelbrine.Playtest;

/// <summary>The procedural effects, which no scene of the game has to use.</summary>
internal sealed class ProceduralPages : IGallerySource
{
    public IEnumerable<GalleryPage> Pages =>
    [
        new($"{GalleryPage.Developer}effects/tree", _ => Orchard()),
        new($"{GalleryPage.Developer}effects/fireworks", _ => Fireworks()) { SettleSeconds = 2 },
        new($"{GalleryPage.Developer}effects/fires", _ => Fires()),
    ];

    /// <summary>
    /// The view is added after the backdrop, so it lies over it. The chain ends in the view, not
    /// the canvas, which is why Fires reaches the canvas through view.Parent.
    /// </summary>
    private static Viewport3D Open(string backdrop, Rgba tint) => Stage.Add(new UiCanvas
    {
        new Sprite($"backgrounds/{backdrop}") { Fit = SpriteFit.Cover, Tint = tint }.Stretched(),
    }).Add(new Viewport3D().Stretched());

    private static Object3D At(float x, float y, float z = 0) => new() { LocalPosition3D = new Vector3(x, y, z) };

    private static void Orchard()
    {
        var view = Open("level", Rgba.White);
        // The three settings run from the trunk outwards, each shorter and thinner than the last:
        // lengths 2.4, 1.5 and 1. The last one sets Layer2, the layer that the 160 red and white
        // particles below name as theirs.
        var tree = new TreeBranches(
            new TreeData { Length = 2.4f, Thickness = 0.65f },
            new TreeData { BranchCount = 5, Angle = 48, RandomAngle = 0.5f, Length = 1.5f, Thickness = 0.45f },
            new TreeData { BranchCount = 5, Angle = 55, RandomAngle = 0.4f, Length = 1, Thickness = 0.4f, Layer1 = 1, Layer2 = 1 })
        {
            Material = new BarkMaterial(Rgba.Hex(0x6B3F1D), Rgba.Hex(0xC98A4B)),
            BaseRadius = 0.34f,
            BaseSegments = 8,
            BranchSegments = 3,
            RandomSeed = 3,
        };
        // The tree and both sets of particles sit on one object, so they share its position. The
        // lawn uses the same height of -3.1, so the two must be moved together.
        view.Add(At(0, -3.1f).With(tree)
            .With(new TreeParticles { Count = 2600, Material = ParticleMaterial.OnPoints(Palette.Green.Dark, Palette.Green.Light, 0.3f, 0.4f), GeometryType = GeometryType.Leaf })
            .With(new TreeParticles { Count = 160, Material = ParticleMaterial.OnPoints(Palette.Red.Light, Rgba.White, 0.13f, 0.55f), ParticleLayer = ParticleLayer.Layer2 }));
        // Four corners of a flat patch 6 wide and 2 deep. The triangles 0, 1, 2 and 2, 1, 3 share
        // the edge between corners 1 and 2, and every corner gets a normal that points straight
        // up.
        Vector3[] lawn = [new(-3, 0, -1), new(3, 0, -1), new(-3, 0, 1), new(3, 0, 1)];
        view.Add(At(0, -3.1f).With(new MeshParticles(new Mesh(lawn, [0, 1, 2, 2, 1, 3], [.. lawn.Select(_ => Vector3.UnitY)], []))
        {
            Count = 700,
            GeometryType = GeometryType.Grass,
            Material = ParticleMaterial.OnPoints(Palette.Green.Base, Palette.Green.Light, 0.2f),
        }));
        view.Add(At(0, 0).With(new CameraParticles { Count = 160, Material = ParticleMaterial.Falling(Palette.Red.Light, Rgba.White, 0.09f) }));
    }

    private static void Fireworks()
    {
        var view = Open("level-dusk", Rgba.Hex(0x7070B8));
        view.Add(new FireworksBox([.. new[] { Palette.Red, Palette.Blue, Palette.Yellow, Palette.Green }.Select(Shell)])
        {
            LocalPosition3D = new Vector3(0, 2, 0),
            BoxSize = new Vector3(4, 5, 1),
            Rate = 4,
        });
        var rocket = view.Add(At(-2, -5).With(new TrailParticles { Count = 40, GeometryType = GeometryType.Leaf, Material = ParticleMaterial.Trail(Rgba.White, Palette.Orange.Base, 0.2f) }));
        // The path begins where the rocket was placed, at (-2, -5), passes (-1.25, -2.5) halfway
        // and ends at (1, 0). Linear easing keeps the climb even, so the bend comes from t * t
        // alone.
        Tween.Progress(2.2f, t => rocket.LocalPosition3D = new Vector3(3 * t * t - 2, 5 * t - 5, 0)).Eased(Ease.Linear);

        // Returns a factory and not an object, so each call makes a fresh burst with particles of
        // its own.
        static Func<Object3D> Shell(Shades color) => () => At(0, 0).With(
            new RadialParticles { Count = 140, Size = 2.8f, Duration = 1.4f, RandomizeOnStart = true, GeometryType = GeometryType.Leaf, Material = ParticleMaterial.Burst(Rgba.White, color.Base, 0.17f) });
    }

    private static void Fires()
    {
        var (view, input) = (Open("level-dusk", Rgba.Hex(0x8888C0)), new DemoInput());
        // Both the wood and the demo manager take their places from these anchors, so moving one
        // moves the fire and its wood together.
        var anchors = new Dictionary<FirePosition, Object3D>
        {
            [FirePosition.RealBonfire] = view.Add(At(-1.7f, -2)),
            [FirePosition.ToonBonfire] = view.Add(At(1.7f, -2)),
            [FirePosition.Torch] = view.Add(At(0, -2, 2)),
        };
        view.Parent!.Add(new Sprite("fx/glow", 1300, 700) { Tint = Palette.Orange.Base }.At(0, -330).With(new LightFlicker { MinIntensity = 0.3f, MaxIntensity = 0.6f }));
        // The glow was added after the view and would cover it. Bringing the view forward puts the
        // flames over the glow, and the wood, added next, comes in front of the flames.
        view.BringToFront();
        Stand(new Sprite("fx/torch", 96, 288).Pivoted(0.5f, 1.02f), FirePosition.Torch, 0.9f);
        Stand(new Sprite("fx/logs", 256, 128).Pivoted(0.5f, 0.7f), FirePosition.RealBonfire, 2.4f);
        Stand(new Sprite("fx/toy-logs", 256, 128).Pivoted(0.5f, 0.72f), FirePosition.ToonBonfire, 2.6f);
        var (header, variation) = (Texts.Title().Anchored(Anchor.Top, 0, -160), Texts.Outlined().Anchored(Anchor.Top, 0, -240));
        view.Parent.With(header, variation);
        // The order matters: FirstRealFire = 1 and FirstToonFire = 2 below match the places of the
        // bonfire and the toy bonfire in this array. Each position used here also needs an entry
        // in anchors.
        FireScriptableO[] fires =
        [
            new("Torch", FirePosition.Torch, Fire(0.5f, 0.3f, Palette.Red), Fire(0.5f, 0.3f, Palette.Blue)),
            new("Bonfire", FirePosition.RealBonfire, Fire(1.3f, 0.3f, Palette.Red)),
            new("Toy bonfire", FirePosition.ToonBonfire, Fire(1, 0.5f, Palette.Orange), Fire(1, 0.5f, Palette.Purple)),
        ];
        var orbit = view.MainCamera.AddComponent(new DemoOrbitCam(view.Add(At(0, 0)), input));
        view.AddComponent(new DemoManager(fires, anchors, orbit, input) { Header = header, Variation = variation, FirstRealFire = 1, FirstToonFire = 2 });

        // The wood that a fire burns on, in front of the flames' foot: the picture's pivot lies on the fire's anchor.
        void Stand(Sprite wood, FirePosition position, float width) => view.Parent!.Add(wood.With(new StandsInSpace(anchors[position], width)));

        // The count rises with the width and falls with the flake size, and the cast drops the
        // fraction: 70 * 0.5 / 0.3 gives 116 for the torch, 70 * 1 / 0.5 gives 140 for the toy
        // bonfire.
        static Func<Object3D> Fire(float width, float flake, Shades tip) => () => At(0, 0.6f)
            .With(new VolumeParticles
            {
                Count = (int)(70 * width / flake),
                GeometryType = GeometryType.Leaf,
                VolumeBox = new Vector3(width, 2, width),
                Material = ParticleMaterial.Rising(Palette.Yellow.Light, tip.Base, flake * 1.6f, 1.2f),
            })
            .With(new RandomFireTimeSeed())
            .With(new BillboardCPU());
    }
}
