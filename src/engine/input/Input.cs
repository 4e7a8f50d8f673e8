using System.Runtime.InteropServices;

namespace Kelbrine.Engine;

/// <summary>
/// Touches, the wheel, the back key and typing. A host reports them at any time through the Notify methods, and they take
/// effect at the start of the next frame.
/// </summary>
public static class Input
{
    private const float DefaultDragThreshold = 10;

    private static readonly Queue<Report> Reports = [];
    private static readonly List<Touch> Current = [];
    private static readonly List<Action> BackCaptors = [];
    private static PointerRouter _router = new();

    public static IReadOnlyList<Touch> Touches => Current;

    /// <summary>Whether the first finger went down in this frame.</summary>
    public static bool WasPointerPressed => Current is [{ Phase: TouchPhase.Began }, ..];

    public static bool WasPointerReleased => Current is [{ Phase: TouchPhase.Ended }, ..];

    public static bool WasBackPressed { get; private set; }

    /// <summary>Where the pointer was last seen, pressed or not.</summary>
    public static Vector2 PointerPosition { get; private set; }

    public static bool IsMultiTouchEnabled { get; set; } = true;

    /// <summary>How many pixels a press must travel to become a drag.</summary>
    public static float DragThreshold { get; set; } = DefaultDragThreshold;

    /// <summary>Who is being typed into. A host shows its keyboard while there is one.</summary>
    public static ITextTarget? Focus
    {
        get;
        set
        {
            var previous = field;
            if (previous != value)
            {
                field = value;
                previous?.OnFocusChanged(false);
                value?.OnFocusChanged(true);
            }
        }
    }

    public static void NotifyPointerDown(Vector2 point, int finger = 0) => Reports.Enqueue(new(TouchPhase.Began, finger, point));

    public static void NotifyPointerMove(Vector2 point, int finger = 0) => Reports.Enqueue(new(TouchPhase.Moved, finger, point));

    public static void NotifyPointerUp(Vector2 point, int finger = 0) => Reports.Enqueue(new(TouchPhase.Ended, finger, point));

    public static void NotifyPointerCancel(int finger = 0) => Reports.Enqueue(new(TouchPhase.Canceled, finger, PointerPosition));

    public static void NotifyWheel(Vector2 point, float notches) => Enqueue(() => _router.Wheel(point, notches));

    public static void NotifyBack() => Enqueue(BackCaptors is [.., var newest] ? newest : () => WasBackPressed = true);

    public static void NotifyText(string text) => Enqueue(() => Focus?.OnText(text));

    public static void NotifyKey(EditKey key) => Enqueue(() => Focus?.OnKey(key));

    /// <summary>Until the handle is disposed the back key goes to the newest captor alone, and the game never sees it.</summary>
    public static IDisposable CaptureBack(Action captor)
    {
        BackCaptors.Add(captor);
        return new Disposable(() => BackCaptors.Remove(captor));
    }

    /// <summary>The front-most node that receives input at a screen point.</summary>
    public static Node? HitTest(Vector2 point) => _router.HitTest(point);

    internal static void Process()
    {
        WasBackPressed = false;
        Current.RemoveAll(static touch => touch.IsOver);
        foreach (ref var touch in CollectionsMarshal.AsSpan(Current))
        {
            touch = touch with { Phase = TouchPhase.Stationary, Delta = Vector2.Zero };
        }

        while (Reports.TryPeek(out var report) && TryApply(report))
        {
            Reports.Dequeue();
        }

        if (Current is [{ Phase: not TouchPhase.Stationary } first, ..])
        {
            Log.Guard(static touch => _router.Route(touch), first);
        }
    }

    internal static void Reset()
    {
        Reports.Clear();
        BackCaptors.Clear();
        Current.Clear();
        (_router, WasBackPressed, IsMultiTouchEnabled, DragThreshold, Focus) = (new(), false, true, DefaultDragThreshold, null);
    }

    private static void Enqueue(Action action) => Reports.Enqueue(new Report(default, 0, default, action));

    /// <summary>A finger shows one phase a frame, so the rest of a very quick tap waits for the next one.</summary>
    private static bool TryApply(Report report)
    {
        if (report.Action is not null)
        {
            Log.Guard(report.Action);
            return true;
        }

        var index = Current.Count - 1;
        while (index >= 0 && Current[index].Id != report.Finger)
        {
            index--;
        }

        if (index < 0)
        {
            if (report.Phase == TouchPhase.Began && (IsMultiTouchEnabled || Current.Count == 0))
            {
                Current.Add(new Touch(report.Finger, TouchPhase.Began, report.Point, Vector2.Zero, report.Point));
            }
        }
        else if (Current[index] is var touch && touch.Phase != TouchPhase.Stationary && (touch.Phase, report.Phase) is not (TouchPhase.Moved, TouchPhase.Moved))
        {
            return false;
        }
        else if (report.Phase != TouchPhase.Began)
        {
            Current[index] = touch with { Phase = report.Phase, Position = report.Point, Delta = touch.Delta + report.Point - touch.Position };
        }

        PointerPosition = report.Point;
        return true;
    }

    private readonly record struct Report(TouchPhase Phase, int Finger, Vector2 Point, Action? Action = null);
}
