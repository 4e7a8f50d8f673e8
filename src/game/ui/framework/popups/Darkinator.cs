/*
 * Keeps one backdrop node directly behind the popup that needs it, by moving the node next to that
 * popup's view. Registrations are held newest first: attaching moves the backdrop to the new
 * target, and detaching moves it to the first one left. It fades in for the first registration,
 * and after the last it fades out and returns to its starting parent. PopupManager supplies the
 * tap handler and uses each popup's unique name as the key.
 */
namespace Kelbrine.UI;

/// <summary>A scene's one darkening backdrop. It lies just below the latest target that is still registered.</summary>
public sealed class Darkinator : Node
{
    public const float DefaultAlpha = 0.8f;
    private const float FadeStartPercentage = 0.5f;
    private const float FadeDuration = 0.25f;

    // Far larger than any screen, so that it covers the screen from under any parent and at any window size.
    private const float Side = 4 * UiCanvas.Height;

    private readonly List<DarkenedObject> _objects = [];
    private Node? _defaultParent;
    private Action? _tapOutside;
    private Tween? _fade;

    public Darkinator()
    {
        (Active, IgnoresLayout, Size) = (false, true, new Vector2(Side));
        BlackScreen = Add(new Box(Palette.Night).Stretched().Faded(DefaultAlpha));
        OutsideButton = Add(new KBRButton { Name = nameof(OutsideButton), IsMuted = true, PressedScale = 1 }.Stretched());
        OutsideButton.Clicked += OnTapOutside;
    }

    public Box BlackScreen { get; }

    public KBRButton OutsideButton { get; }

    public void Initialize(Action tapOutside) => _tapOutside = tapOutside;

    public void OnTapOutside() => _tapOutside?.Invoke();

    /// <summary>Darkens everything behind the target. Detach the key before the target is destroyed.</summary>
    public void AttachBlackScreen(string registerKey, Node target, float? overrideAlpha = null)
    {
        // A popup that reappears attaches again under its old key, and must neither move the
        // backdrop nor restart the fade.
        if (_objects.Exists(entry => entry.RegisterKey == registerKey))
        {
            return;
        }

        _defaultParent ??= Parent;
        MoveBelow(target);
        _objects.Insert(0, new(registerKey, target, overrideAlpha));
        if (_objects.Count == 1)
        {
            // Killing a fade-out runs its OnKill, which deactivates the node, so this comes before
            // Active is set.
            _fade?.Kill();
            (BlackScreen.Alpha, Active) = (MathF.Min(FadeStartPercentage, overrideAlpha ?? DefaultAlpha), true);
            // By default alpha runs from 0.5 to 0.8; an override of 0.3 starts and stays at 0.3.
            _fade = BlackScreen.FadeTo(overrideAlpha ?? DefaultAlpha, FadeDuration);
        }
    }

    public void DetachBlackScreen(string registerKey)
    {
        if (IsDestroyed || _objects.RemoveAll(entry => entry.RegisterKey == registerKey) == 0)
        {
            return;
        }

        // Drops targets destroyed without a detach, since the backdrop cannot be placed beside
        // them.
        _objects.RemoveAll(entry => entry.TargetTransform.IsDestroyed);
        _fade?.Kill();
        if (_objects is [var top, ..])
        {
            MoveBelow(top.TargetTransform);
            BlackScreen.Alpha = top.OverrideAlpha ?? DefaultAlpha;
            return;
        }

        SetParent(_defaultParent);
        (SiblingIndex, SortingLayer, SortingOrder) = (0, null, null);
        _fade = BlackScreen.FadeTo(0, FadeDuration).OnKill(() => Active = false);
    }

    private void MoveBelow(Node target)
    {
        SetParent(target.Parent);
        (SiblingIndex, SortingLayer, SortingOrder) = (target.SiblingIndex, target.SortingLayer, target.SortingOrder);
    }

    private readonly record struct DarkenedObject(string RegisterKey, Node TargetTransform, float? OverrideAlpha);
}
