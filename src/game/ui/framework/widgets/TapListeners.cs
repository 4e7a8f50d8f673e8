namespace Kelbrine.UI;

/// <summary>
/// Runs an action in every frame in which a finger is down anywhere. Only presses that began while it listens count, so
/// the end of the tap that switched it on does not set it off, nor does a press inside <see cref="IgnoredArea"/>.
/// </summary>
public sealed class TapListener : Node
{
    private readonly HashSet<int> _heard = [];

    public Action? OnTapAction { get; set; }

    /// <summary>Switches the listener off before its action, so that it fires once.</summary>
    public bool CloseSelfOnFirstTap { get; set; } = true;

    /// <summary>Presses on this node, or below it, are not taps.</summary>
    public Node? IgnoredArea { get; set; }

    protected override void OnDisable() => _heard.Clear();

    protected override void OnUpdate()
    {
        var isTapped = false;
        foreach (var touch in Input.Touches)
        {
            if (touch.Phase == TouchPhase.Began && !IsIgnored(touch))
            {
                _heard.Add(touch.Id);
            }

            isTapped |= _heard.Contains(touch.Id);
            if (touch.IsOver)
            {
                _heard.Remove(touch.Id);
            }
        }

        if (isTapped)
        {
            Active = !CloseSelfOnFirstTap;
            OnTapAction?.Invoke();
        }
    }

    private bool IsIgnored(Touch touch) =>
        IgnoredArea is { IsLive: true } area && Input.HitTest(touch.Position)?.IsWithin(area) == true;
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
