namespace Kelbrine.Engine;

/// <summary>Placing nodes in one expression, and finding them in the tree.</summary>
public static class NodeExtensions
{
    extension<T>(T node) where T : Node
    {
        public T At(float x, float y) => node.At(new Vector2(x, y));

        public T At(Vector2 position)
        {
            node.Position = position;
            return node;
        }

        public T Sized(float width, float height)
        {
            node.SizeDelta = new Vector2(width, height);
            return node;
        }

        public T Scaled(float scale) => node.Scaled(scale, scale);

        public T Scaled(float x, float y)
        {
            node.Scale = new Vector2(x, y);
            return node;
        }

        public T Rotated(float degrees)
        {
            node.Rotation = degrees;
            return node;
        }

        public T Named(string name)
        {
            node.Name = name;
            return node;
        }

        public T Faded(float alpha)
        {
            node.Alpha = alpha;
            return node;
        }

        public T Inactive()
        {
            node.Active = false;
            return node;
        }

        public T Sorted(DrawLayer layer, int order = 0)
        {
            (node.SortingLayer, node.SortingOrder) = (layer, order);
            return node;
        }

        /// <summary>Sets the point that the node turns and scales about, as fractions of its rectangle.</summary>
        public T Pivoted(float x, float y)
        {
            node.Pivot = new Vector2(x, y);
            return node;
        }

        /// <summary>Measures the position from a point of the parent; the node's own pivot stays as it is.</summary>
        public T Anchored(Vector2 anchor, float x = 0, float y = 0)
        {
            node.AnchorMin = node.AnchorMax = anchor;
            return node.At(x, y);
        }

        /// <summary>Lays a corner or edge of the node on the same corner or edge of its parent.</summary>
        public T Pinned(Vector2 anchor, float x = 0, float y = 0) => node.Pivoted(anchor.X, anchor.Y).Anchored(anchor, x, y);

        /// <summary>Fills the parent, whatever its size.</summary>
        public T Stretched(float margin = 0) => node.Stretched(new Insets(margin));

        public T Stretched(Insets margins)
        {
            (node.AnchorMin, node.AnchorMax, node.SizeDelta) = (Vector2.Zero, Vector2.One, -margins.Total);
            return node.At(new Vector2(margins.Left, margins.Bottom) - margins.Total * node.Pivot);
        }

        /// <summary>Spans the parent's width, at its top (1), middle (0.5) or bottom (0).</summary>
        public T Banded(float anchorY, float height, float y = 0)
        {
            (node.AnchorMin, node.AnchorMax) = (new Vector2(0, anchorY), new Vector2(1, anchorY));
            return node.Pivoted(0.5f, anchorY).Sized(0, height).At(0, y);
        }

        public T With(params ReadOnlySpan<Node> children)
        {
            foreach (var child in children)
            {
                node.Add(child);
            }

            return node;
        }

        public T With(Component component)
        {
            node.AddComponent(component);
            return node;
        }
    }

    extension(Node node)
    {
        public Rect WorldRect => node.Rect.Transform(node.WorldMatrix);

        public Vector2 WorldCenter => node.ToWorld(node.Rect.Center);

        /// <summary>The names from the scene down to this node, joined by "/".</summary>
        public string HierarchyPath =>
            node.Parent is { } parent && parent != Stage.Root ? $"{parent.HierarchyPath}/{node.Name}" : node.Name;

        /// <summary>The layer that the node is drawn on, its own or inherited.</summary>
        public DrawLayer EffectiveLayer => node.SortingLayer ?? node.Parent?.EffectiveLayer ?? DrawLayer.Default;

        public int EffectiveOrder => node.SortingOrder ?? node.Parent?.EffectiveOrder ?? 0;

        public void BringToFront() => node.SiblingIndex = int.MaxValue;

        public void SendToBack() => node.SiblingIndex = 0;

        /// <summary>This node and everything below it, active or not, in tree order.</summary>
        public IEnumerable<Node> Subtree()
        {
            var pending = new Stack<Node>([node]);
            while (pending.TryPop(out var next))
            {
                yield return next;
                for (var i = next.Children.Count - 1; i >= 0; i--)
                {
                    pending.Push(next.Children[i]);
                }
            }
        }

        public Node? Find(string name) => node.Subtree().FirstOrDefault(candidate => candidate.Name == name);

        /// <summary>Every node and component of a type at or below this node.</summary>
        public IEnumerable<T> FindAll<T>() => node.Subtree().SelectMany(n => n.Components.Prepend<object>(n)).OfType<T>();

        public T? Find<T>() where T : class => node.FindAll<T>().FirstOrDefault();

        /// <summary>The nearest node or component of a type at or above this node.</summary>
        public T? FindAbove<T>() where T : class => node.Get<T>() ?? node.Parent?.FindAbove<T>();
    }
}
