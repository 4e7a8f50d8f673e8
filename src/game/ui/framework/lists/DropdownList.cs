using Kelbrine.Foundation;

namespace Kelbrine.UI;

/// <summary>A button that shows the chosen one of several options, and unfolds a list to choose from.</summary>
public sealed class DropdownList : TextButton
{
    private const float RowHeight = 72;
    private const float ListHeight = 560;

    private Node? _unfolded;

    public DropdownList(float width = 360)
        : base(null, KitColor.Blue, width, 96)
    {
        WithIcon("icons/chevron-down");
        Clicked += Unfold;
    }

    /// <summary>Raised by the player's choice, not by setting <see cref="Value"/>.</summary>
    public event Action<int>? OnValueChanged;

    public IReadOnlyList<string> Options
    {
        get;
        set => (field, Value) = (value, 0);
    } = [];

    public int Value
    {
        get;
        set => (field, Label.Text) = (value, Options.ElementAtOrDefault(value) ?? "");
    }

    protected override void OnDisable() => Fold();

    // The palette's red, not a pure one: full red on the cream of a list glares next to every other red of the game.
    private static void HighlightSelected(KBRText text) =>
        text.Style = text.Style with { Color = Palette.Red.Base, IsBold = true };

    private void Unfold()
    {
        var blocker = new KBRButton { IsMuted = true, PressedScale = 1 }.Stretched();
        blocker.Clicked += Fold;
        var list = new ScrollList(ListHeight, Size.X, "ui/card");
        _unfolded = UnfoldingPlace().Add(new Node { blocker, list }.Stretched());
        (_unfolded.SortingLayer, _unfolded.SortingOrder) = UnfoldingOrder(_unfolded.Parent!);
        var opensUp = this.WorldCenter.Y < Camera.Position.Y;
        list.Pivoted(0.5f, opensUp ? 0 : 1).WorldPosition = ToWorld(Rect.PointAt(opensUp ? Anchor.Top : Anchor.Bottom));
        foreach (var (index, option) in Options.Index())
        {
            var text = new KBRText(TextStyles.Body with { IsBold = false }, Size.X - 48, RowHeight) { Text = option };
            list.Rows.Add(Buttons.Around(text)).Clicked += () => Choose(index);
        }

        list.ShrinkToRows();
        if (list.Rows.Children.ElementAtOrDefault(Value) is { } selected)
        {
            HighlightSelected(selected.Find<KBRText>()!);
            list.Rows.Rebuild();
            list.ScrollView.FocusOnItem(selected);
        }
    }

    /// <summary>
    /// A list unfolds over everything in the canvas that shows the button, so that a window drawn over the game's own UI,
    /// such as the help desk, does not hide it.
    /// </summary>
    private static (DrawLayer Layer, int Order) UnfoldingOrder(Node canvas) => canvas is UIContainer
        ? (DrawLayer.UI, UiOrder.Transition)
        : (canvas.SortingLayer ?? DrawLayer.UI, (canvas.SortingOrder ?? 0) + UiOrder.Transition);

    private Node UnfoldingPlace() => this.FindAbove<UiCanvas>() ?? UIContainer.Of(this);

    private void Fold()
    {
        _unfolded?.Destroy();
        _unfolded = null;
    }

    private void Choose(int index)
    {
        Fold();
        if (index != Value)
        {
            Value = index;
            OnValueChanged?.Invoke(index);
        }
    }
}
