using Kelbrine.UI;

namespace Kelbrine.Gameplay;

/// <summary>Sets how far a press must travel to be a drag, by the density of the screen.</summary>
public sealed class DragThresholdComponent(int baseDragValue = 45) : Component
{
    private const int StandardConversionValue = 160;

    public void SetDragThreshold() =>
        Input.DragThreshold = Math.Max(baseDragValue, (int)(Screen.Dpi * baseDragValue / StandardConversionValue));

    protected override void OnCreate() => SetDragThreshold();
}

/// <summary>A vertical list that hands sideways drags on, so the player can swipe between screens from inside it.</summary>
public sealed class ScrollRectProxyInputManager(Node content, IDragHandler metaScreenGroup) : ScrollView(content)
{
    private bool _xMoved;

    public override void OnBeginDrag(Touch touch)
    {
        _xMoved = Math.Abs(touch.Delta.X) > Math.Abs(touch.Delta.Y);
        ScrollsVertically = !_xMoved;
        base.OnBeginDrag(touch);
        metaScreenGroup.OnBeginDrag(touch);
    }

    public override void OnDrag(Touch touch)
    {
        base.OnDrag(touch);
        if (_xMoved)
        {
            metaScreenGroup.OnDrag(touch);
        }
    }

    public override void OnEndDrag(Touch touch)
    {
        base.OnEndDrag(touch);
        if (_xMoved)
        {
            metaScreenGroup.OnEndDrag(touch);
        }

        (_xMoved, ScrollsVertically) = (false, true);
    }
}

/// <summary>A row of text between two steps of the invite ladder.</summary>
public sealed class InviteLadderSeparator : Node
{
    public InviteLadderSeparator() => Size = Add(Text).Size;

    public KBRText Text { get; } = Texts.Heading();
}
