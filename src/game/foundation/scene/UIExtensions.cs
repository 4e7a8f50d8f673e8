/*
 * Scroll positions here are fractions of the hidden part of the content, with 0 at the left or
 * bottom and 1 at the right or top. The item methods turn a node into a point, the point becomes a
 * clamped scroll position, and that is either set at once or eased to over several frames. Moving
 * to the top is separate and switches the view's movement mode while it runs.
 */
namespace Kelbrine.Foundation;

/// <summary>Brings things in scroll views into sight.</summary>
public static class UIExtensions
{
    public static void ForceRefresh(this LayoutGroup group) => group.Rebuild();

    /// <summary>The scroll position that centres a point, which is measured from the content's bottom-left corner.</summary>
    public static Vector2 CalculateFocusedScrollPosition(this ScrollView view, Vector2 focusPoint)
    {
        // How far the content can travel. With content 1000 high in a view of 200, 800 is hidden,
        // and centring a point at 300 gives (300 - 100) / 800 = 0.25.
        var hidden = view.Content.PreferredSize * view.Content.Scale - view.Size;
        var centred = (focusPoint * view.Content.Scale - view.Size / 2) / hidden;
        // An axis that does not scroll, or whose content fits, keeps its present position, which
        // also discards a division by zero. Points near an edge clamp: 50 in the example above
        // gives 0.
        return new Vector2(
            view.ScrollsHorizontally && hidden.X > 0 ? Maths.Clamp01(centred.X) : view.HorizontalPosition,
            view.ScrollsVertically && hidden.Y > 0 ? Maths.Clamp01(centred.Y) : view.VerticalPosition);
    }

    public static Vector2 CalculateFocusedScrollPosition(this ScrollView view, Node item)
    {
        // Asking a layout for its size also brings its children into place.
        var toCorner = view.Content.PreferredSize * view.Content.Pivot;
        // Local points are measured from the pivot, so the corner offset is added. With a top
        // pivot and a height of 1000, -700 becomes 300.
        return view.CalculateFocusedScrollPosition(view.Content.ToLocal(item.WorldCenter) + toCorner);
    }

    public static void FocusAtPoint(this ScrollView view, Vector2 point) =>
        view.NormalizedPosition = view.CalculateFocusedScrollPosition(point);

    public static void FocusOnItem(this ScrollView view, Node item) =>
        view.NormalizedPosition = view.CalculateFocusedScrollPosition(item);

    /// <summary>Eases there in 1 / <paramref name="speed"/> seconds, whatever the time scale.</summary>
    public static async Task LerpToScrollPositionCoroutine(
        this ScrollView view, Vector2 target, float speed, CancellationToken cancellation = default)
    {
        var start = view.NormalizedPosition;
        // Speed must be above zero, or t never reaches 1. The loop also ends when the view is
        // destroyed.
        for (var t = 0f; t < 1 && view.IsAlive(); t += speed * Time.UnscaledDelta)
        {
            // Eases out, fast at first: at t = 0.5 three quarters of the way is done.
            view.NormalizedPosition = Vector2.Lerp(start, target, 1 - (1 - t) * (1 - t));
            await Wait.NextFrame(cancellation);
        }

        // The last step inside the loop falls short of t = 1, so the exact target is set here.
        view.NormalizedPosition = target;
    }

    public static Task FocusAtPointCoroutine(
        this ScrollView view, Vector2 point, float speed, CancellationToken cancellation = default) =>
        view.LerpToScrollPositionCoroutine(view.CalculateFocusedScrollPosition(point), speed, cancellation);

    /// <summary>
    /// The target is worked out once, at the call; later changes to the layout do not move it.
    /// </summary>
    public static Task FocusOnItemCoroutine(
        this ScrollView view, Node item, float speed, CancellationToken cancellation = default) =>
        view.LerpToScrollPositionCoroutine(view.CalculateFocusedScrollPosition(item), speed, cancellation);

    public static async Task MoveScrollToTopIfNot(this ScrollView? view, CancellationToken cancellation = default)
    {
        if (!view.IsAlive() || MathF.Abs(view.VerticalPosition - 1) < Utils.FloatTolerance)
        {
            return;
        }

        // If a second call starts during the first, it saves Clamped. The first restores the real
        // mode, and the second then leaves that alone.
        var movement = view.Movement;
        view.Movement = ScrollMovement.Clamped;
        try
        {
            await Wait.NextFrame(cancellation);
            view.VerticalPosition = 1;
            await Wait.NextFrame(cancellation);
        }
        finally
        {
            // A call that began inside another one found it clamped, and must not leave it so.
            view.Movement = movement == ScrollMovement.Clamped ? view.Movement : movement;
        }
    }
}
