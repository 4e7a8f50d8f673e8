namespace Kelbrine.Playtest;

/// <summary>What a player can see and reach.</summary>
public static class Sight
{
    private const float FaintestAlpha = 0.05f;

    /// <summary>Everything that is shown and lies on the screen, in tree order.</summary>
    public static IEnumerable<Node> Nodes => Shown(Stage.Root, 1).Where(IsOnScreen);

    /// <summary>
    /// The first of the nodes that <see cref="Nodes"/> gives for which the pick finds something, and what it found. The pick
    /// is asked first, so that only what it finds is measured against the screen.
    /// </summary>
    public static T? First<T>(Func<Node, T?> pick)
        where T : class
    {
        foreach (var node in Shown(Stage.Root, 1))
        {
            if (pick(node) is { } found && IsOnScreen(node))
            {
                return found;
            }
        }

        return null;
    }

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

    /// <summary>The node and what is shown of its branch, in tree order.</summary>
    private static IEnumerable<Node> Shown(Node root, float rootAlpha)
    {
        var waiting = new Stack<(Node Node, float Alpha)>();
        waiting.Push((root, rootAlpha));
        while (waiting.TryPop(out var next))
        {
            var (node, alpha) = next;
            if (node is { IsLive: true, Visible: true, Scale: { X: not 0, Y: not 0 } } && alpha * node.Alpha >= FaintestAlpha)
            {
                yield return node;
                for (var i = node.Children.Count - 1; i >= 0; i--)
                {
                    waiting.Push((node.Children[i], alpha * node.Alpha));
                }
            }
        }
    }
}
