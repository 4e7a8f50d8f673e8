namespace Kelbrine.Playtest;

/// <summary>What a player can see and reach.</summary>
public static class Sight
{
    private const float FaintestAlpha = 0.05f;

    /// <summary>Everything that is shown and lies on the screen, in tree order.</summary>
    public static IEnumerable<Node> Nodes => Shown(Stage.Root, 1).Where(IsOnScreen);

    public static IEnumerable<string> Texts => Nodes.Select(TextOf).OfType<string>().Where(text => text.Length > 0);

    /// <summary>The nodes that would take a tap on their middle.</summary>
    public static IEnumerable<Node> Buttons => Nodes.Where(node => IsHandler(node) && HandlerOf(HitAt(node)) == node);

    /// <summary>The nodes on screen that have this name, are of this class, or show this text.</summary>
    public static IEnumerable<Node> Named(string name) =>
        Nodes.Where(node => node.Name == name || node.GetType().Name == name || TextOf(node) == name);

    public static Node? HitAt(Node node) => Input.HitTest(Camera.WorldToScreen(node.WorldCenter));

    /// <summary>
    /// Whether a tap on the node's middle lands on it, inside it, on the button that it is a part of, or on a button laid over
    /// the group that holds it, as a list row's button lies over the row's name.
    /// </summary>
    public static bool IsReachable(Node node) =>
        HitAt(node) is { } hit && (hit.IsWithin(node) || node.IsWithin(HandlerOf(hit) ?? hit) || IsOverlaidBy(node, HandlerOf(hit)));

    // A button that spans most of the screen, such as the shade behind a popup, covers what lies under it rather than
    // answering for it.
    private static bool IsOverlaidBy(Node node, Node? button) =>
        button?.Parent is { } group && node.IsWithin(group)
        && button.WorldRect.Size.X * button.WorldRect.Size.Y < Camera.View.Size.X * Camera.View.Size.Y / 2;

    private static string? TextOf(Node node) => (node as Label)?.PlainText;

    private static bool IsHandler(Node node) => node.Get<IPointerHandler>() is not null;

    private static Node? HandlerOf(Node? node) => node is null || IsHandler(node) ? node : HandlerOf(node.Parent);

    // A node with no area of its own, such as a scene, is wherever its children are.
    private static bool IsOnScreen(Node node) =>
        node.Size != Vector2.Zero ? Camera.View.Overlaps(node.WorldRect)
        : node.Children.Count > 0 ? node.Children.Any(IsOnScreen)
        : Camera.View.Contains(node.WorldPosition);

    private static IEnumerable<Node> Shown(Node node, float alpha) =>
        node is { IsLive: true, Visible: true, Scale: { X: not 0, Y: not 0 } } && alpha * node.Alpha >= FaintestAlpha
            ? node.Children.SelectMany(child => Shown(child, alpha * node.Alpha)).Prepend(node)
            : [];
}
