/*
 * Checks drawing code by rendering the stage to bitmaps and comparing them: merging skinned
 * meshes, changing vertex coordinates and the radial blur. Tests build a small scene in a
 * HeadlessHost, take a Picture, change something and take another. Difference turns two pictures
 * into one number, which must be near zero where nothing should change and clearly above it where
 * something should. AddSkin builds the one-bone quads for the merging test.
 */
using Kelbrine.Gameplay;
using SkiaSharp;

namespace Kelbrine.Foundation.Tests;

public sealed class RenderingTests
{
    /// <summary>
    /// Each read makes a new object, so the merged list matches only if materials are compared by
    /// value.
    /// </summary>
    private static MeshMaterial Coin => new(Art.Get("resources/coins-4"));

    private static MeshMaterial Trophy => new(Art.Get("resources/trophy"));

    [Fact]
    public void Merged_skins_share_a_sub_mesh_for_each_material_and_follow_their_bones_as_before()
    {
        using var host = new HeadlessHost();
        var character = Stage.Add(new Node("Hero").At(1, 0));
        var first = AddSkin(character, Coin, new Vector2(-2, 3));
        AddSkin(character, Trophy, new Vector2(-2, -3));
        var last = AddSkin(character, Coin, new Vector2(1, 0));
        // Turned after AddSkin has fixed the bind pose, so the quad is already bent away from its
        // rest position when the meshes are merged.
        last.Bones[0].Rotation = 30;
        using var before = Picture();

        character.AddComponent(new MeshCombiner(character, first));
        // The combiner does its work during this frame; before it, the three skins are still
        // separate.
        host.Step();

        var merged = Assert.Single(character.FindAll<SkinnedMeshRenderer>());
        Assert.Equal(("Hero_mesh", first.RootBone), (merged.Name, merged.RootBone));
        Assert.Equal([Coin, Trophy], merged.Materials);
        // The first and third skins share the coin material and therefore a sub mesh. The vertices
        // of the third point to bone 2, because the bones stay separate and in skin order although
        // all are called "Bone".
        Assert.Equal([0, 0, 0, 0, 2, 2, 2, 2], merged.Mesh!.SubMeshes[0].Vertices.Select(vertex => vertex.Weights[0].Bone));
        using var after = Picture();
        Assert.InRange(Difference(before, after), 0, 0.05);
        // Moving a bone must still change the picture; a mesh baked into its pose would pass the
        // comparison above but fail here.
        last.Bones[0].Position += Vector2.One;
        using var moved = Picture();
        Assert.True(Difference(after, moved) > 1);
    }

    [Fact]
    public void Vertex_modifiers_change_only_their_own_coordinates_and_reach_the_picture()
    {
        using var host = new HeadlessHost();
        var image = Stage.Add(new MeshImage(Coin).Sized(8, 4));
        var blend = image.AddComponent(new BlendModeToUV0Z { BlendMode = 3 });
        List<UIVertex> vertices = [new(new Vector2(-4, -2), new Vector4(5, 6, 7, 8)), new(new Vector2(4, 2), default)];

        blend.ModifyVertices(vertices);
        image.AddComponent<CopyUV0ToUV1>().ModifyVertices(vertices);

        // Only the third coordinate is replaced, 7 by 3 in the first vertex; the others keep their
        // values.
        Assert.Equal([new Vector4(5, 6, 3, 8), new Vector4(0, 0, 3, 0)], vertices.Select(vertex => vertex.Uv0));
        // Uv1 holds the place of the vertex within the 8 by 4 area, not its Uv0: (-4, -2) becomes
        // (0, 0) and (4, 2) becomes (1, 1).
        Assert.Equal([Vector4.Zero, new Vector4(1, 1, 0, 0)], vertices.Select(vertex => vertex.Uv1));
        using var plain = Picture();
        blend.BlendMode = (int)Blend.Additive;
        using var glowing = Picture();
        Assert.True(Difference(plain, glowing) > 0.5);
    }

    [Fact]
    public void An_animated_blur_smears_the_edges_spares_the_middle_and_obeys_the_camera()
    {
        using var host = new HeadlessHost();
        foreach (var y in new[] { -6, 0, 6 })
        {
            Stage.Add(Sprite.Icon("resources/trophy", 3).At(0, y));
        }

        using var sharp = Picture();
        var blur = new RadialBlurOverride();
        blur.Start.OverrideState = blur.Length.OverrideState = true;
        blur.NoiseColor.OverrideState = blur.NoiseContrast.OverrideState = true;
        var volume = Stage.Add(new Volume { Profile = { blur } });
        volume.AddComponent(new RadialBlurAnimation { Start = 0.2f, Length = 200, NoiseContrast = 9, Color = Rgba.White });
        // This volume has no blur in its profile, so the animation has nothing to drive and
        // removes the node.
        var orphan = Stage.Add(new Volume().With(new RadialBlurAnimation()));
        host.Step();

        using var blurred = Picture();
        // The requested contrast of 9 is cut to the upper limit of 2.
        Assert.Equal(2, blur.NoiseContrast.Value);
        Assert.True(orphan.IsDestroyed);
        Assert.True(Difference(sharp, blurred) > 1);
        // The centre of the picture lies on the middle trophy and must stay exactly the same,
        // while the upper and lower ones are smeared.
        Assert.Equal(sharp.GetPixel(sharp.Width / 2, sharp.Height / 2), blurred.GetPixel(sharp.Width / 2, sharp.Height / 2));
        Camera.RendersPostProcessing = false;
        using var switchedOff = Picture();
        Assert.Equal(0, Difference(sharp, switchedOff));
    }

    private static SkinnedMeshRenderer AddSkin(Node character, MeshMaterial material, Vector2 place)
    {
        Vector2[] corners = [Anchor.BottomLeft, Anchor.TopLeft, Anchor.TopRight, Anchor.BottomRight];
        // Two triangles share the diagonal from corner 0 to corner 2, and each vertex hangs on
        // bone 0 alone.
        var quad = new SubMesh([.. corners.Select(corner => new SkinVertex(corner * 2, corner, [new(0)]))], [0, 1, 2, 2, 3, 0]);
        var bone = character.Add(new Node("Bone").At(place / 2));
        var skin = character.Add(new SkinnedMeshRenderer
        {
            Mesh = new SkinnedMesh("Quad", [quad], []),
            Materials = [material],
            Bones = [bone],
            RootBone = bone,
            Position = place,
        });
        // Bone and skin stand at different places, so the bind pose has to make up for the offset.
        // It is calculated once both are placed and before a test moves the bone.
        MeshCombiner.CalculateBindPose(skin, new Dictionary<string, Node> { ["Bone"] = bone });
        return skin;
    }

    /// <summary>
    /// The captured image is disposed here, while the bitmap belongs to the caller, who must
    /// dispose it.
    /// </summary>
    private static SKBitmap Picture()
    {
        using var image = Renderer.Capture();
        return SKBitmap.FromImage(image);
    }

    /// <summary>
    /// The mean distance per colour byte, from 0 for equal pictures to 255. Zip stops at the
    /// shorter input, so both pictures should have the same size.
    /// </summary>
    private static double Difference(SKBitmap a, SKBitmap b) => a.Bytes.Zip(b.Bytes, (x, y) => Math.Abs(x - y)).Average();
}
