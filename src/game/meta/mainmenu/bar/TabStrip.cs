namespace Kelbrine.Meta.MainMenu;

/// <summary>The tabs of the bottom bar, the separators between them, and the marker behind the selected one.</summary>
public sealed class TabStrip : Sprite
{
    private const float SeperatorTweenDuration = 0.1f;
    private const float SelectedTweenDuration = 0.2f;
    private const float SelectedAreaEdgeExtraPos = 2;
    private const float SelectedAreaEdgeExtraWidth = 4;
    private const float MarkerHeight = 200;

    private readonly Sprite _marker;
    private readonly Sprite[] _seperators;
    private Tween? _markerTween;
    private float _markerIndex;
    private int _selected;

    public TabStrip(params BottomHudButton[] buttons) : base("menu/bar")
    {
        (Buttons, ReceivesInput) = (buttons, true);
        _seperators = [.. buttons.Skip(1).Select(_ => Add(new Sprite("menu/bar-divider")))];
        _marker = Add(new Sprite("menu/tab-selected").Banded(0, MarkerHeight));
        foreach (var button in buttons)
        {
            Add(button).WidthChanged += Arrange;
        }
    }

    public IReadOnlyList<BottomHudButton> Buttons { get; }

    /// <summary>True while the marker is on its way.</summary>
    public bool IsMoving => _markerTween is { IsActive: true };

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

        _markerTween?.Kill();
        _markerTween = Tween.To(_markerIndex, index, SelectedTweenDuration, PlaceMarker).Eased(Ease.OutBack).Unscaled().For(this);
        (forced ? _markerTween : null)?.Kill(complete: true);
    }

    // Everything is placed by anchors, so that the bar follows the window's shape by itself.
    private void Arrange()
    {
        var total = Buttons.Sum(button => button.FlexibleWidth);
        var edge = 0f;
        foreach (var (index, button) in Buttons.Index())
        {
            button.AnchorMin = new Vector2(edge, 0);
            edge += button.FlexibleWidth / total;
            button.AnchorMax = new Vector2(edge, 1);
            _seperators.ElementAtOrDefault(index)?.Anchored(new Vector2(edge, 0.5f), 0, -8);
        }
    }

    private void PlaceMarker(float index)
    {
        _markerIndex = index;
        var shares = Buttons.Count - 1 + BottomHudButton.SelectedFlexibleWidth;
        var outwards = _selected == 0 ? -1 : _selected == Buttons.Count - 1 ? 1 : 0;
        _marker.AnchorMin = new Vector2(index / shares, 0);
        _marker.AnchorMax = new Vector2((index + BottomHudButton.SelectedFlexibleWidth) / shares, 0);
        _marker.At(outwards * SelectedAreaEdgeExtraPos, 0).Sized(Math.Abs(outwards) * SelectedAreaEdgeExtraWidth, MarkerHeight);
    }
}
