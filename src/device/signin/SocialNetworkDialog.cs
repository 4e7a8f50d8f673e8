namespace Kelbrine.Device;

/// <summary>What the pretend social network asks the player: a question, and the words of its two answers.</summary>
/// <param name="IsSystem">The phone's own share sheet asks it, not the social network, and shows no network mark.</param>
public sealed record SocialNetworkQuestion(string Kind, string Title, string Body, string Yes, string No, bool IsSystem = false);

/// <summary>
/// The pretend social network's own window over the game: it asks for permission to post, or offers to share a link.
/// Like the sign-in window it needs nothing of the game's kit.
/// </summary>
public sealed class SocialNetworkDialog : UiCanvas
{
    public const string PublishKind = "publish";
    public const string ShareKind = "share";

    private const float Width = 760;
    private const float Margin = 48;
    private const float Inner = Width - (2 * Margin);

    private readonly Action<bool> _answered;
    private bool _isAnswered;

    private SocialNetworkDialog(SocialNetworkQuestion question, Action<bool> answered)
    {
        _answered = answered;
        SortingLayer = DrawLayer.System;
        var content = new Column(24) { Padding = new Insets(Margin) }.With(
            question.IsSystem ? Text(question.Title, new TextStyle(44, StandInSignInDialog.Night), Inner)
                : new Row(20).With(new Sprite("friends/social-mark", 72, 72), Text(question.Title, new TextStyle(44, StandInSignInDialog.Night), Inner - 92)),
            Text(question.Body, new TextStyle(32, StandInSignInDialog.Ink) { IsBold = false, LineHeight = 1.15f }, Inner),
            new Row(24).With(
                new StandInSignInDialog.DialogButton(question.No, StandInSignInDialog.Sand, StandInSignInDialog.Night, (Inner - 24) / 2, () => Answer(false)),
                new StandInSignInDialog.DialogButton(question.Yes, StandInSignInDialog.Blue, Rgba.White, (Inner - 24) / 2, () => Answer(true))));
        Add(new Box(StandInSignInDialog.Night.WithAlpha(StandInSignInDialog.BackdropAlpha)) { ReceivesInput = true }.Stretched());
        Add(new Box(StandInSignInDialog.Cream, cornerRadius: 40)
        {
            Size = content.PreferredSize,
            OutlineColor = Rgba.Hex(0xC99A5B),
            OutlineWidth = 4,
        }).Add(content);
    }

    static SocialNetworkDialog() => Runtime.Stopped += () => Replacement = null;

    /// <summary>Stands in for the window in tests, which answer at once. Cleared when the game stops.</summary>
    public static Action<SocialNetworkQuestion, Action<bool>>? Replacement { get; set; }

    public static void Show(SocialNetworkQuestion question, Action<bool> answered)
    {
        if (Replacement is { } replacement)
        {
            replacement(question, answered);
            return;
        }

        Stage.Keep(new SocialNetworkDialog(question, answered));
    }

    protected override void OnCreate() => Input.CaptureBack(() => Answer(false)).AddTo(this);

    private static Label Text(string text, TextStyle style, float width) =>
        new Label(text, style) { UsesMarkup = false }.Sized(width, 0);

    private void Answer(bool yes)
    {
        if (!_isAnswered)
        {
            _isAnswered = true;
            Destroy();
            _answered(yes);
        }
    }
}
