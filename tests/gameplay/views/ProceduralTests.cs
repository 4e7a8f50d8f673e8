/*
 * Tests the procedural visual effects by what they hand to the renderer: vertex counts, material
 * values, sampled points and tree branches. Place puts an effect on the stage with a shared
 * material, and the tests then step or advance a HeadlessHost before reading the result. The last
 * test drives the demo scene's manager with key presses instead.
 */
using Kelbrine.Gameplay.Procedural;

namespace Kelbrine.Gameplay.Tests;

public sealed class ProceduralTests
{
    private static readonly IProceduralMaterial Sparks = ParticleMaterial.Burst(Rgba.White, Rgba.White, 1);

    /// <summary>
    /// The count is clamped at both ends: a quad with count 0 still draws one shape of 6 vertices,
    /// and grass with 2,000,000 draws 1,000,000 shapes of 9.
    /// </summary>
    [Theory]
    [InlineData(GeometryType.Quad, 0, 6, 6)]
    [InlineData(GeometryType.Leaf, 10, 18, 120)]
    [InlineData(GeometryType.Grass, 2_000_000, 9, 9_000_000)]
    public void A_draw_is_sized_by_the_shape_and_the_clamped_count(GeometryType shape, int count, int corners, int vertices)
    {
        using var host = new HeadlessHost();
        var effect = Place(new VolumeParticles { GeometryType = shape, Count = count });

        host.Step();

        Assert.Equal((corners, vertices), (effect.Block!.Get<int>("_VertexCount"), effect.LastDraw!.Value.VertexCount));
        Assert.Equal(18, effect.Block.Get<Vector4[]>("_Offsets")!.Length);
    }

    [Fact]
    public void A_burst_ends_and_a_trail_keeps_no_more_points_than_its_count()
    {
        using var host = new HeadlessHost();
        var (burst, trail) = (Place(new RadialParticles { Duration = 0.4f }), Place(new TrailParticles()));
        // The trail's node moves 100 units in half a second, which is enough to fill its 16
        // points. Once it has stood still for two more seconds, nothing is left to draw.
        Tween.To(0, 100, 0.5f, x => ((Object3D)trail.Node).Position3D = new Vector3(x, 0, 0));

        host.Advance(0.5);
        Assert.Equal((true, 16), (burst.IsDestroyed, trail.Block!.Get<int>("_NumPoints")));
        host.Advance(2);
        Assert.Equal(0, trail.LastDraw!.Value.VertexCount);
    }

    [Fact]
    public void A_mesh_is_sampled_only_where_it_is_red()
    {
        using var host = new HeadlessHost();
        // Two separate triangles: the one at X 0 to 1 is black, so has no red, and the one at X 5
        // to 6 is white. Samples must therefore come from the second, give or take 0.01.
        Vector3[] corners = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(5, 0, 0), new(6, 0, 0), new(5, 1, 0)];
        var sampler = new MeshSampler(new Mesh(corners, [0, 1, 2, 3, 4, 5], corners, [.. corners.Select(at => at.X < 5 ? Rgba.Black : Rgba.White)]));

        Assert.All(Enumerable.Range(0, 100), _ => Assert.InRange(sampler.SamplePoint().Position.X, 4.99f, 6.01f));
    }

    [Fact]
    public void A_tree_follows_its_seed_and_leaves_the_games_random_numbers_alone()
    {
        using var host = new HeadlessHost();
        var state = Rng.State;
        var trees = Enumerable.Range(0, 2)
            .Select(_ => Place(new TreeBranches(new TreeData { BranchCount = 3, Thickness = 0.5f, Angle = 30 }) { BranchSegments = 2 })).ToList();

        host.Step();

        Assert.Equal(trees[0].Branches, trees[1].Branches);
        // Three branches of two segments make six entries. A first segment has parent -1 and
        // radius 0.75; the second points at the index just before it, so 0, 2 and 4, with radius
        // 0.5.
        Assert.Equal([(-1, 0.75f), (0, 0.5f), (-1, 0.75f), (2, 0.5f), (-1, 0.75f), (4, 0.5f)], trees[0].Branches.Select(b => (b.Parent, b.Radius)));
        Assert.Equal(state, Rng.State);
    }

    [Fact]
    public void Stepping_to_a_fire_with_fewer_variations_shows_its_last()
    {
        using var host = new HeadlessHost();
        var (input, anchor, style) = (new DemoInput(), Stage.Add(new Object3D()), new TextStyle(1, Rgba.White));
        Func<Object3D> fire = () => new Object3D();
        var manager = anchor.AddComponent(new DemoManager(
            [new("Big", FirePosition.Torch, fire, fire, fire), new("Small", FirePosition.Torch, fire)],
            new Dictionary<FirePosition, Object3D> { [FirePosition.Torch] = anchor },
            Stage.Add(new Object3D()).AddComponent(new DemoOrbitCam(anchor, input)),
            input)
        { Header = new("", style), Variation = new("", style) });

        // A step with no key follows each press, so that the two presses stay separate.
        foreach (var key in new ConsoleKey?[] { ConsoleKey.S, null, ConsoleKey.A, null })
        {
            input.Pressed = key;
            host.Step();
        }

        // The first fire has three variations and the second has one, so the variation number must
        // come down to 1. The single child shows that the earlier fire was removed from the
        // anchor.
        Assert.Equal(("Prefab 2/2: Small", "Variation 1/1"), (manager.Header.Text, manager.Variation.Text));
        Assert.Single(anchor.Children);
    }

    private static T Place<T>(T effect) where T : ProceduralEffect
    {
        // The material is set before the component joins the stage, so the effect has it from its
        // first frame.
        effect.Material = Sparks;
        return Stage.Add(new Object3D()).AddComponent(effect);
    }
}
