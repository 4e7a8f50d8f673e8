namespace Kelbrine.Meta.MainMenu;

/// <summary>Keeps its node at one size while a node above it is scaled.</summary>
public sealed class MaintainOriginalScale(Node target, float fixedLocaleScale = 1) : Component
{
    protected override void OnLateUpdate()
    {
        if (target.Scale is { X: not 0, Y: not 0 })
        {
            Node.Scale = new Vector2(fixedLocaleScale) / target.Scale;
        }
    }
}
