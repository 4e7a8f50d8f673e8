using Kelbrine.UI;

namespace Kelbrine.Tutorials;

/// <summary>The layer above the overlay, which holds whatever has been lifted out of the dark.</summary>
public sealed class OverMaskCanvas : Node
{
    private Action? _onTap;

    public OverMaskCanvas()
    {
        TapCatcher = Add(new KBRButton { Name = nameof(TapCatcher), IsMuted = true, PressedScale = 1 }.Stretched().Inactive());
        TapCatcher.Clicked += () => _onTap?.Invoke();
        Text = Add(Texts.Outlined(width: PopupFrame.ContentWidth).Anchored(Anchor.Bottom, 0, 160));
    }

    public KBRButton TapCatcher { get; }

    public KBRText Text { get; }

    public void EnableTapCatcher(Action onTap) => (_onTap, TapCatcher.Active) = (onTap, true);

    public void DisableTapCatcher() => (Text.Text, _onTap, TapCatcher.Active) = ("", null, false);
}

/// <summary>Notes where a masked object belongs.</summary>
public sealed class MaskComponent : Component
{
    public Node? ParentTransform { get; set; }
}
