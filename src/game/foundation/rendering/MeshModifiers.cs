namespace Kelbrine.Foundation;

/// <summary>Changes every vertex of the <see cref="MeshImage"/> that it is added to, while it is switched on.</summary>
public abstract class VertexModifier : Component, IMeshModifier
{
    public void ModifyMesh(List<UIVertex> triangles) => ModifyVertices(triangles);

    public void ModifyVertices(List<UIVertex> vertices)
    {
        for (var i = 0; i < vertices.Count; i++)
        {
            vertices[i] = Modify(vertices[i]);
        }
    }

    protected abstract UIVertex Modify(UIVertex vertex);

    protected override void OnEnable() => SetVerticesDirty();

    protected override void OnDisable() => SetVerticesDirty();

    protected void SetVerticesDirty() => (Node as MeshImage)?.SetVerticesDirty();
}

/// <summary>Hands a blend mode to the drawing in the Z of the first texture coordinate.</summary>
public sealed class BlendModeToUV0Z : VertexModifier
{
    public float BlendMode
    {
        get;
        set
        {
            field = value;
            if (IsLive)
            {
                SetVerticesDirty();
            }
        }
    }

    protected override UIVertex Modify(UIVertex vertex) => vertex with { Uv0 = vertex.Uv0 with { Z = BlendMode } };
}

/// <summary>Makes the second texture coordinate run from 0 to 1 across the node's rectangle.</summary>
public sealed class CopyUV0ToUV1 : VertexModifier
{
    protected override UIVertex Modify(UIVertex vertex) =>
        vertex with { Uv1 = new Vector4((vertex.Position - Node.Rect.Min) / Node.Rect.Size, 0, 0) };
}
