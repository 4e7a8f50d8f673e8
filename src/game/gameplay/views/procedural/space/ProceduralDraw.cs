namespace Kelbrine.Gameplay.Procedural;

/// <summary>The values that one effect hands to its shader, by name.</summary>
public sealed class PropertyBlock
{
    public const string AnimLoop = "_AnimLoop";
    public const string AnimTime = "_AnimTime";
    public const string BaseRadius = "_BaseRadius";
    public const string BaseSegments = "_BaseSegments";
    public const string BoxMax = "_BoxMax";
    public const string BoxMin = "_BoxMin";
    public const string Branches = "_Branches";
    public const string Count = "_Count";
    public const string Lifetime = "_Lifetime";
    public const string NumPoints = "_NumPoints";
    public const string Offsets = "_Offsets";
    public const string Points = "_Points";
    public const string RandomSeed = "_RandomSeed";
    public const string Size = "_Size";
    public const string TimingSeed = "_TimingSeed";
    public const string TrailPoints = "_TrailPoints";
    public const string TrailSeeds = "_TrailSeeds";
    public const string VertexCount = "_VertexCount";
    public const string WorldMatrix = "_WorldMatrix";

    private readonly Dictionary<string, object> _values = [];

    public void Set(string name, object value) => _values[name] = value;

    public void Release(string name) => _values.Remove(name);

    /// <summary>The value, or the type's default while it has not been set.</summary>
    public T? Get<T>(string name) => _values.GetValueOrDefault(name) is T value ? value : default;
}

/// <summary>A corner of a triangle, in the world.</summary>
/// <param name="Piece">
/// The middle of the particle that the corner belongs to, if it is one: a particle is drawn on an outline in a darker
/// shade of itself, like the game's other pieces.
/// </param>
public readonly record struct ShadedVertex(Vector3 Position, Rgba Color, Vector3? Piece = null);

/// <summary>Makes each vertex of a draw from nothing but its index and the effect's values.</summary>
public interface IProceduralMaterial
{
    ShadedVertex Shade(PropertyBlock block, int vertexIndex, Object3D camera);
}

/// <summary>One effect's triangles for one frame.</summary>
public readonly record struct ProceduralDraw(
    IProceduralMaterial Material, PropertyBlock Block, int VertexCount, Bounds Bounds, bool CastShadows, bool ReceiveShadows);

/// <summary>A component of an <see cref="Object3D"/> that generates its data once and then asks for one draw a frame.</summary>
public abstract class ProceduralEffect : Component
{
    public IProceduralMaterial? Material { get; set; }

    public bool CastShadows { get; set; } = true;

    public bool ReceiveShadows { get; set; } = true;

    /// <summary>None before the first generation.</summary>
    public PropertyBlock? Block { get; private set; }

    /// <summary>What was asked for in this frame, if anything was.</summary>
    public ProceduralDraw? LastDraw { get; private set; }

    protected Object3D Owner => (Object3D)Node;

    /// <summary>Runs at the start. Call it again after changing a value.</summary>
    public void Generate() => Generate(Block ??= new PropertyBlock());

    protected abstract void Generate(PropertyBlock block);

    /// <summary>Sets the values of this frame, and answers what to draw, or null for nothing.</summary>
    protected abstract (int VertexCount, Bounds Bounds)? PrepareFrame(PropertyBlock block);

    protected override void OnStart() => Generate();

    protected override void OnLateUpdate() => LastDraw = Block is not null && Material is not null && PrepareFrame(Block) is var (count, bounds)
        ? new ProceduralDraw(Material, Block, count, bounds, CastShadows, ReceiveShadows)
        : null;
}
