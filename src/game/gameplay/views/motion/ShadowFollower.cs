namespace Kelbrine.Gameplay;

/// <summary>Keeps a shadow on its target, and hides it once the target is gone.</summary>
public sealed class ShadowFollower(Node? target, Vector2 offset) : Component
{
    public Node? Target { get; set; } = target;

    public Vector2 Offset { get; set; } = offset;

    protected override void OnEnable() => Follow();

    protected override void OnLateUpdate() => Follow();

    private void Follow()
    {
        if (Target.IsAlive())
        {
            (Node.Scale, Node.WorldRotation, Node.WorldPosition) = (Target.Scale, Target.WorldRotation, Target.WorldPosition + Offset);
        }
        else
        {
            Node.Active = false;
        }
    }
}
