using System.Numerics;
using Quorvane.Platform.Native;

namespace Kelbrine.Device;

/// <summary>
/// What a phone shows when a reminder comes due while its game is open: a card that drops in at the top of the screen,
/// stays a few seconds and goes up again, or at once when it is tapped. It covers nothing but its own card.
/// </summary>
public sealed class ReminderBanner : UiCanvas
{
    public const float ShownSeconds = 4.5f;
    public const string AppName = "Orvasta";

    private const float InSeconds = 0.4f;
    private const float OutSeconds = 0.3f;
    private const float Margin = 24;
    private const float CardHeight = 208;
    private const float WidestCard = 780;
    private const float IconSide = 112;
    private const float Lip = 8;

    private static readonly Rgba Ink = Rgba.Hex(0x1F2050);
    private static readonly Rgba Muted = Rgba.Hex(0x4A4E9E);
    private static readonly Rgba PanelLight = Rgba.Hex(0xFFF9EC);
    private static readonly Rgba PanelBase = Rgba.Hex(0xFCE9C8);
    private static readonly Rgba PanelDark = Rgba.Hex(0xC99A5B);

    private readonly TappableCard _card;
    private float _age;
    private float? _leftAt;

    public ReminderBanner(AndroidNotification reminder)
        : base(nameof(ReminderBanner))
    {
        SortingLayer = DrawLayer.System;
        Reminder = reminder;
        var width = Math.Min(WidestCard, Size.X - (2 * Margin));
        var textWidth = width - IconSide - 96;
        _card = Add(new TappableCard(Dismiss)).Pivoted(0.5f, 1).Anchored(Anchor.Top).Sized(width, CardHeight);
        _card.With(
            new Box(PanelDark, cornerRadius: 40).Stretched().At(0, -Lip),
            new Box(PanelLight, cornerRadius: 40) { BottomColor = PanelBase, OutlineColor = PanelDark, OutlineWidth = 4 }.Stretched(),
            new Box(Rgba.White.WithAlpha(0.55f), cornerRadius: 12).Pinned(Anchor.Top, 0, -10).Sized(width - 96, 12),
            new Sprite("cubes/red", IconSide, IconSide).Pinned(Anchor.Left, 32, 0),
            Text(AppName.ToUpperInvariant() + "  ·  now", 30, Muted, bold: true, textWidth, 40).Pinned(Anchor.TopLeft, IconSide + 64, -24),
            Text(reminder.Title, 38, Ink, bold: true, textWidth, 48).Pinned(Anchor.TopLeft, IconSide + 64, -64),
            Text(reminder.Text, 30, Ink, bold: false, textWidth, 72).Pinned(Anchor.TopLeft, IconSide + 64, -114));
        Place(0);
    }

    public AndroidNotification Reminder { get; }

    /// <summary>The part that a tap sends away.</summary>
    public Node Card => _card;

    /// <summary>Whether it has begun to go, by itself or because it was tapped.</summary>
    public bool IsLeaving => _leftAt is not null;

    /// <summary>Sends it up and away, as a tap does.</summary>
    public void Dismiss() => _leftAt ??= _age;

    protected override void OnUpdate()
    {
        _age += Time.UnscaledDelta;
        if (_leftAt is null && _age >= ShownSeconds)
        {
            Dismiss();
        }

        var shown = _leftAt is { } left
            ? 1 - Ease.InCubic.Evaluate(Math.Clamp((_age - left) / OutSeconds, 0, 1))
            : Ease.OutBack.Evaluate(Math.Clamp(_age / InSeconds, 0, 1));
        Place(shown);
        if (_leftAt is { } gone && _age - gone >= OutSeconds)
        {
            Destroy();
        }
    }

    private static Label Text(string text, float size, Rgba color, bool bold, float width, float height) =>
        new Label(text, new TextStyle(size, color) { IsBold = bold, Alignment = Anchor.TopLeft }) { UsesMarkup = false }
            .Pivoted(0, 1)
            .Sized(width, height);

    // From just above the screen's top edge to its place under the safe area.
    private void Place(float shown) =>
        _card.Position = new Vector2(0, float.Lerp(CardHeight + Lip, -(Margin + Screen.UnsafeEdges.Top / Camera.CanvasUnit), shown));

    private sealed class TappableCard(Action tapped) : Node("ReminderCard"), IPointerHandler
    {
        public void OnClick(Touch touch) => tapped();

        protected override void OnCreate() => ReceivesInput = true;
    }
}

/// <summary>
/// Shows each reminder that comes due while the game runs as a <see cref="ReminderBanner"/>, one after the other. One
/// that came due while the game was closed stays where the phone keeps it, in the data folder, and is not shown.
/// </summary>
public sealed class ReminderBanners : IDisposable
{
    private readonly LocalNotifications _notifications;
    private readonly Queue<AndroidNotification> _waiting = [];
    private readonly IDisposable _ticks;
    private ReminderBanner? _shown;

    public ReminderBanners(LocalNotifications notifications)
    {
        _notifications = notifications;
        notifications.NotificationSent += OnSent;
        _ticks = Ticks.OnTick(ShowNext);
    }

    /// <summary>The banner on screen now, if any.</summary>
    public ReminderBanner? Shown => _shown.IsAlive() ? _shown : null;

    public void Dispose()
    {
        _notifications.NotificationSent -= OnSent;
        _ticks.Dispose();
    }

    private void OnSent(AndroidNotificationIntentData delivered) => _waiting.Enqueue(delivered.Notification);

    private void ShowNext()
    {
        if (Shown is null && _waiting.TryDequeue(out var reminder))
        {
            Log.Info($"A reminder came due: {reminder.Title}");
            _shown = Stage.Keep(new ReminderBanner(reminder));
        }
    }
}
