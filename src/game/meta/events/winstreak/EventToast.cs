using Kelbrine.UI;

namespace Kelbrine.Meta.Events.WinStreak;

/// <summary>
/// Where a floating message of a popup goes, taken while its button is still on the screen, so that a message shown
/// after the popup has closed still appears there rather than nowhere.
/// </summary>
public sealed class EventToast
{
    private readonly Node? _root;
    private readonly Vector2 _offset;

    private EventToast(Node? root, Vector2 offset) => (_root, _offset) = (root, offset);

    /// <summary>The place one unit of the canvas above the middle of the button, kept in the screen's own space.</summary>
    public static EventToast Capture(Node button)
    {
        if (!button.IsLive)
        {
            return new EventToast(null, default);
        }

        var root = UIContainer.Of(button).SafeAreaRoot;
        return new EventToast(root, root.ToLocal(button.WorldPosition) + new Vector2(0, 1));
    }

    public void Show(TextTweenManager textTweens, string text) =>
        textTweens.ShowText(text, _root, _offset, overrideSorting: true, sortingOrder: 100, desiredWidth: 380).Forget();
}
