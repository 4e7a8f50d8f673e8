/*
 * Gives UI tests a headless host, a stage and helpers that act on them, plus a note popup simple
 * enough to follow by its text. The usual course is to open something through Ui or Popups, play
 * input through Host, let Settle pass the time that transitions need, and then read Notes or
 * ShownTexts. The note popup can also be told to fail at a chosen step of its opening.
 */
using Autofac;

namespace Kelbrine.UI.Tests;

/// <summary>A running UI with one plain popup registered.</summary>
public abstract class UiTest : IDisposable
{
    /// <summary>
    /// Property initializers run before this body, so Host exists when the stage is built on it.
    /// </summary>
    protected UiTest() => Ui = new UiStage(Host, builder =>
    {
        builder.RegisterPopup<NotePopup>();
        // Each shortcut opens a note whose text tells which one was used and, for the shop, from
        // where.
        builder.RegisterShortcut(PopupShortcut.Shop, (_, source) => new NoteData($"shop from {source}"));
        builder.RegisterShortcut(PopupShortcut.OutOfLives, (_, _) => new NoteData("out of lives"));
        builder.RegisterShortcut(PopupShortcut.LifeInbox, (_, _) => new NoteData("inbox"));
        builder.RegisterShortcut(PopupShortcut.PreLevel, (_, _) => new NoteData("pre-level"));
    });

    protected HeadlessHost Host { get; } = new();

    protected UiStage Ui { get; }

    protected PopupManager Popups => Ui.Popups;

    /// <summary>The notes that are open, oldest first; a hidden one stands in brackets.</summary>
    protected string Notes =>
        string.Join(
            ", ",
            Popups.DisplayedPopups.OfType<NotePopup>().Select(note => note.View.Active ? note.Data.Text : $"({note.Data.Text})"));

    /// <summary>
    /// Evaluated anew each time it is enumerated, so it shows the stage as it is at that moment.
    /// </summary>
    protected static IEnumerable<string> ShownTexts =>
        Stage.Root.FindAll<Label>().Where(label => label.IsLive).Select(label => label.PlainText);

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Takes fractions of the screen, so (0.5, 0.5) is its centre at any size.
    /// </summary>
    protected static Vector2 At(float x, float y) => Screen.Size * new Vector2(x, y);

    /// <summary>
    /// Returns a list that goes on filling as messages arrive, so it must be called before the
    /// action under test.
    /// </summary>
    protected static List<T> Record<T>()
    {
        List<T> messages = [];
        Broker.Subscribe<T>(messages.Add);
        return messages;
    }

    protected T Get<T>()
        where T : notnull => Ui.Scope.Resolve<T>();

    protected void Settle() => Host.Advance(0.6);

    protected void TapAndSettle(Node node)
    {
        Host.Tap(node);
        Settle();
    }

    /// <summary>The scene's part: it hands the back key to the popups.</summary>
    protected void PressBack()
    {
        // The subscription lasts only for this press, so repeated presses do not pile up handlers
        // that would each go back one step.
        using (Broker.Subscribe<Foundation.ApplicationGoBack>(_ => Popups.GoBack()))
        {
            Host.Back();
        }

        Settle();
    }
}

public sealed class NoteData(string text, float? alpha = null) : PopupData("Note", true, alpha)
{
    public string Text => text;

    /// <summary>"initialize" or "appear".</summary>
    public string? FailsIn { get; init; }
}

public sealed class NoteView : PopupView
{
    public KBRButton CloseButton { get; } = Buttons.Close();

    protected override Node Build() => new PopupFrame("ok", CloseButton) { Panels.Gap(200) };
}

public sealed class NotePopup : Popup<NoteView, NoteData>
{
    public override async Task Initialize(NoteView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        view.CloseButton.Clicked += Close;
        // Comes last, so the failure strikes a popup that is already initialized and wired.
        FailIfAsked("initialize");
    }

    protected override void OnTapOutside() => Close();

    protected override Task OnAppear(bool isImmediate)
    {
        // Thrown before the base class starts the appearance.
        FailIfAsked("appear");
        return base.OnAppear(isImmediate);
    }

    private void FailIfAsked(string step)
    {
        if (Data.FailsIn == step)
        {
            throw new InvalidDataException(step);
        }
    }
}
