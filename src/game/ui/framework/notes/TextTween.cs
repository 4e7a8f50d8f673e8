namespace Kelbrine.UI;

/// <summary>A short note that pops up, rises and fades.</summary>
public sealed class TextTween : Node
{
    public const int HudSorting = UiOrder.AboveHud;
    public const int PopupSorting = UiOrder.AbovePopups;
    public const int DefaultWidth = 380;
    private const float ScreenMargin = 16;

    private readonly Panel _plate = new("ui/inset-dark", 0);
    private readonly ClipPlayer _animation;
    private readonly Clip _float;
    private CancellationTokenSource? _run;

    public TextTween()
    {
        (IgnoresInput, IgnoresLayout) = (true, true);
        Text = Add(_plate).Add(Texts.Outlined(size: 32));
        _animation = AddComponent<ClipPlayer>();
        _float = new Clip()
            .Scale(_plate, (0, 0.6f), (0.2f, 1, Ease.OutBack))
            .MoveY(_plate, (0, 0), (2, 110, Ease.OutSine))
            .Fade(_plate, (0, 0), (0.1f, 1), (1.6f, 1), (2, 0));
    }

    public KBRText Text { get; }

    public string? Tag { get; private set; }

    /// <summary>
    /// Ends when the note has faded, and with a cancellation when it was cancelled, hidden or destroyed before.
    /// </summary>
    public async Task Play(
        string message, Node root, Vector2 offset, bool overrideSorting, int sortingOrder, int desiredWidth, string? tag)
    {
        (Text.Text, Text.Size, Tag) = (message, Vector2.Zero, tag);
        // The plate hugs a short note, and only a longer one wraps at the width.
        Text.Size = new Vector2(Text.TextSize.X > desiredWidth ? desiredWidth : 0, 0);
        SetParent(root);
        (Position, Scale) = (offset, Vector2.One);
        (SortingLayer, SortingOrder) = overrideSorting ? (DrawLayer.UI, sortingOrder) : default((DrawLayer?, int?));
        KeepOnScreen();
        using var run = _run = new CancellationTokenSource();
        try
        {
            await (IsLive ? _animation.PlayAsync(_float, run.Token) : Task.CompletedTask);
        }
        finally
        {
            _run = null;
        }
    }

    public void Cancel() => _run?.Cancel();

    protected override void OnDisable() => Cancel();

    private void KeepOnScreen()
    {
        var room = MathF.Max(0, Camera.View.Width / 2 - (_plate.PreferredSize.X / 2 + ScreenMargin) * MathF.Abs(WorldScale.X));
        WorldPosition =
            WorldPosition with { X = Math.Clamp(WorldPosition.X, Camera.Position.X - room, Camera.Position.X + room) };
    }
}
