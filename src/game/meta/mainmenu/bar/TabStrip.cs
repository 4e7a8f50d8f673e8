namespace Kelbrine.Meta.MainMenu;

/// <summary>The tabs of the bottom bar, the separators between them, and the marker behind the selected one.</summary>
public sealed class TabStrip : Sprite
{
    private const float SeperatorTweenDuration = 0.1f;
    private const float SelectedTweenDuration = 0.2f;
    private const float SelectedAreaEdgeExtraPos = 2;
    private const float SelectedAreaEdgeExtraWidth = 4;
    private const float HalfOfDefaultResolutionWidth = UiCanvas.NarrowestWidth / 2;
    private const float MarkerHeight = 216;

    private readonly Sprite _marker;
    private readonly Sprite[] _seperators;
    private Tween? _selectedMoveTween;
    private Tween? _selectedScaleTween;
    private float _placedForWidth;
    private int _selected;

    public TabStrip(params BottomHudButton[] buttons) : base("menu/bar")
    {
        (Buttons, ReceivesInput) = (buttons, true);
        _seperators = [.. buttons.Skip(1).Select(_ => Add(new Sprite("menu/bar-divider")))];
        // The marker is measured from the middle of the narrowest bar, which lies as far from the left edge on any window.
        var origin = Add(new Node("MarkerOrigin").Anchored(Vector2.Zero, HalfOfDefaultResolutionWidth, 0));
        _marker = origin.Add(new Sprite("menu/tab-selected").Anchored(Vector2.Zero).Pivoted(0.5f, 0).Sized(0, MarkerHeight));
        foreach (var button in buttons)
        {
            Add(button).WidthChanged += Arrange;
        }
    }

    public IReadOnlyList<BottomHudButton> Buttons { get; }

    /// <summary>True while the marker is on its way.</summary>
    public bool IsMoving => _selectedMoveTween is { IsActive: true };

    private float SeperatorWidth => _seperators is [.., var last] ? last.Size.X : 0;

    /// <summary>What a plain tab is given once the selected one has its double share.</summary>
    private float UnselectedButtonWidth =>
        (Size.X - ((Buttons.Count - 1) * SeperatorWidth)) / (Buttons.Count - 1 + BottomHudButton.SelectedFlexibleWidth);

    public void Select(int index, bool forced)
    {
        Buttons[_selected].UnSelected(forced);
        Buttons[_selected = index].Selected(forced);

        foreach (var (place, seperator) in _seperators.Index())
        {
            seperator.KillTweens();
            var fade = seperator.FadeTo(place == index || place == index - 1 ? 0 : 1, SeperatorTweenDuration).Unscaled();
            (forced ? fade : null)?.Kill(complete: true);
        }

        var (x, width) = MarkerPlace(index);
        _selectedMoveTween?.Kill(complete: !forced);
        _selectedScaleTween?.Kill();
        _placedForWidth = Size.X;
        if (forced)
        {
            (_marker.Position, _marker.Size) = (_marker.Position with { X = x }, _marker.Size with { X = width });
            return;
        }

        _selectedMoveTween = _marker.MoveXTo(x, SelectedTweenDuration).Eased(Ease.OutBack).Unscaled();
        _selectedScaleTween = _marker.ResizeTo(_marker.Size with { X = width }, SelectedTweenDuration).Unscaled();
    }

    /// <summary>A window of another shape moves the tabs by their anchors, and the marker with them once it has arrived.</summary>
    protected override void OnLateUpdate()
    {
        if (_placedForWidth != Size.X && !IsMoving)
        {
            _placedForWidth = Size.X;
            var (x, width) = MarkerPlace(_selected);
            (_marker.Position, _marker.Size) = (_marker.Position with { X = x }, _marker.Size with { X = width });
        }
    }

    /// <summary>
    /// The tabs share what the separators leave of the bar by their flexible widths, with a separator between each two. The
    /// anchors hold the shares and the offsets the separators, so that the bar follows the window's shape by itself.
    /// </summary>
    private void Arrange()
    {
        var total = Buttons.Sum(button => button.FlexibleWidth);
        var (seperator, seperators) = (SeperatorWidth, (Buttons.Count - 1) * SeperatorWidth);
        var edge = 0f;
        foreach (var (index, button) in Buttons.Index())
        {
            var share = button.FlexibleWidth / total;
            button.AnchorMin = new Vector2(edge, 0);
            button.AnchorMax = new Vector2(edge + share, 1);
            button.SizeDelta = new Vector2(-share * seperators, 0);
            button.Position = new Vector2((index * seperator) - ((edge + (share / 2)) * seperators), 0);
            edge += share;
            _seperators.ElementAtOrDefault(index)?.Anchored(
                new Vector2(edge, 0.5f), (index * seperator) + (seperator / 2) - (edge * seperators), -8);
        }
    }

    /// <summary>
    /// The marker lies behind the selected tab, which is twice as wide as a plain one and follows the plain tabs and their
    /// separators; at either end it reaches a little further out, over the bar's rounded edge.
    /// </summary>
    private (float X, float Width) MarkerPlace(int index)
    {
        var (w, s, last) = (UnselectedButtonWidth, SeperatorWidth, Buttons.Count - 1);

        var x = w + (index * (w + s)) - HalfOfDefaultResolutionWidth;
        var width = BottomHudButton.SelectedFlexibleWidth * w;
        if (index == 0 || index == last)
        {
            width += SelectedAreaEdgeExtraWidth;
            x += index == last ? SelectedAreaEdgeExtraPos : -SelectedAreaEdgeExtraPos;
        }

        return (x, width);
    }
}
