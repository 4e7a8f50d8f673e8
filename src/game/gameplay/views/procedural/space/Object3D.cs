namespace Kelbrine.Gameplay.Procedural;

/// <summary>A node with a place in the three-dimensional space of a <see cref="Viewport3D"/>. Y is up and Z is forward.</summary>
public class Object3D(string? name = null) : Node(name)
{
    public Vector3 LocalPosition3D { get; set; }

    public Quaternion Orientation { get; set; } = Quaternion.Identity;

    public Vector3 Scale3D { get; set; } = Vector3.One;

    public Matrix4x4 LocalToWorld =>
        Matrix4x4.CreateScale(Scale3D) * Matrix4x4.CreateFromQuaternion(Orientation) * Matrix4x4.CreateTranslation(LocalPosition3D) * ParentToWorld;

    public Vector3 Position3D
    {
        get => LocalToWorld.Translation;
        set => LocalPosition3D = Matrix4x4.Invert(ParentToWorld, out var inverse) ? Vector3.Transform(value, inverse) : value;
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Orientation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Orientation);

    public Viewport3D? Viewport => this.FindAbove<Viewport3D>();

    private Matrix4x4 ParentToWorld => (Parent as Object3D)?.LocalToWorld ?? Matrix4x4.Identity;

    public void LookAt(Vector3 target)
    {
        var way = target - Position3D;
        Orientation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(way.X, way.Z), -MathF.Atan2(way.Y, float.Hypot(way.X, way.Z)), 0);
    }

    public void RotateAround(Vector3 center, Vector3 axis, float degrees)
    {
        var turn = Quaternion.CreateFromAxisAngle(axis, float.DegreesToRadians(degrees));
        (Position3D, Orientation) = (center + Vector3.Transform(Position3D - center, turn), turn * Orientation);
    }
}

/// <summary>A box whose sides lie along the axes.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Size => Max - Min;

    public static Bounds Around(Vector3 center, Vector3 size) => new(center - size / 2, center + size / 2);

    public static Bounds Of(IEnumerable<Vector3> points) => new(points.Aggregate(Vector3.Min), points.Aggregate(Vector3.Max));

    /// <summary>Longer by an amount along every axis, half of it on each side.</summary>
    public Bounds Grown(float amount) => new(Min - new Vector3(amount / 2), Max + new Vector3(amount / 2));

    /// <summary>The box around the eight corners after a transform.</summary>
    public Bounds Transformed(Matrix4x4 matrix)
    {
        var (min, size) = (Min, Size);
        return Of(Enumerable.Range(0, 8).Select(i => Vector3.Transform(min + size * new Vector3(i & 1, i >> 1 & 1, i >> 2), matrix)));
    }
}

/// <summary>A surface of triangles, three indices each. It has either no colours or one for each vertex.</summary>
public sealed record Mesh(Vector3[] Vertices, int[] Triangles, Vector3[] Normals, Rgba[] Colors);
