namespace Kelbrine.UI;

/// <summary>Runs an action in every frame in which a finger is down anywhere.</summary>
public sealed class TapListener : Node
{
    public Action? OnTapAction { get; set; }

    /// <summary>Switches the listener off before its action, so that it fires once.</summary>
    public bool CloseSelfOnFirstTap { get; set; } = true;

    protected override void OnUpdate()
    {
        if (Input.Touches.Count > 0)
        {
            Active = !CloseSelfOnFirstTap;
            OnTapAction?.Invoke();
        }
    }
}

/// <summary>Calls back once when the player touches outside of its node. Set <see cref="Interactable"/> to arm it.</summary>
public sealed class TapOutsideCloser(Action? onCloseCallback) : Component
{
    public Action? OnCloseCallback { get; set; } = onCloseCallback;

    public bool Interactable { get; set; }

    public static Rect GetScreenCoordinatesOfCorners(Node node) =>
        Rect.Between(Camera.WorldToScreen(node.WorldRect.Min), Camera.WorldToScreen(node.WorldRect.Max));

    public void ClearState() => Interactable = false;

    protected override void OnLateUpdate()
    {
        // Not on a release: that would be the end of the very tap that opened the element.
        if (Interactable && Input.Touches is [{ IsOver: false } touch, ..]
            && !GetScreenCoordinatesOfCorners(Node).Contains(touch.Position))
        {
            ClearState();
            OnCloseCallback?.Invoke();
        }
    }
}
