/*
 * Assembles the whole help-desk window as one hidden node tree and returns its root. Translations
 * come first because nearly every other part takes its texts from them, then the frame, whose
 * Pages node holds both screens. The screens and the window need each other, so the screens get
 * functions that look the window up later. The form's chooser and identity panel are put together
 * by the two private helpers.
 */
using Kelbrine.UI;
using Quorvane.Platform.Support;

namespace Kelbrine.Meta.HelpDesk;

/// <summary>
/// Makes the help-desk window: a canvas over the game with the frame, the help centre and the support screen, and on its
/// root the window's main and root components and its translations. The customer-support module makes it by this name.
/// </summary>
public static class HelpDeskWindow
{
    /// <summary>
    /// SupportManager registers Create under this name, so the window is built when the template is
    /// asked for, not when it is registered.
    /// </summary>
    public const string TemplateName = "HelpDeskWindow";

    // Over the game and its popups, under the static popups and the system's own dialogs.
    private const int Order = -20;

    /// <summary>
    /// Reads the translations and the articles from the content while it runs; an articles file
    /// that deserializes to null makes it throw InvalidDataException.
    /// </summary>
    public static Node Create(HelpDeskClient client)
    {
        var translations = new ZendeskLocalizationHandler { Translations = Content.ReadText(HelpDeskTexts.File) };
        var texts = new HelpDeskTexts(translations);
        var root = new UiCanvas("HelpDesk").Sorted(DrawLayer.System, Order);
        // Dims the game behind the frame and takes the input that would otherwise reach it.
        root.Add(new Box(Palette.Night.WithAlpha(Darkinator.DefaultAlpha)) { ReceivesInput = true }.Stretched(-2));
        var frame = root.Add(new HelpDeskFrame());

        var main = new HelpDeskMain(client, translations);
        // The screens' lambdas capture this variable, not its present null. Nothing may call them
        // before it is assigned below, which is why the screens only use the window inside
        // handlers and Show methods.
        HelpDeskUI? ui = null;
        var form = new TicketForm(texts, FormSelection(texts), IdentityPanel(texts));
        var support = frame.Pages.Add(new Node("SupportScreen").Stretched().Inactive())
            .With(new SupportScreen(texts, form, () => ui!, () => main)).Get<SupportScreen>()!;
        var helpCenter = frame.Pages.Add(new Node("HelpCenterScreen").Stretched().Inactive())
            .With(new HelpCenterScreen(texts, HelpArticles.Load(), () => ui!)).Get<HelpCenterScreen>()!;
        // Builds the form's nodes now, without showing them or touching the window, so that they
        // are in the tree before the main component starts.
        support.Prepare();
        ui = new HelpDeskUI(frame, support, helpCenter);
        root.AddComponent(translations);
        root.AddComponent(main);
        root.AddComponent(ui);
        // The window stays hidden until the first page is pushed, which activates the root;
        // closing it deactivates the root again.
        root.Active = false;
        return root;
    }

    private static ZendeskFormSelectionView FormSelection(HelpDeskTexts texts)
    {
        var chooser = HelpDeskLayout.Dropdown();
        var note = HelpDeskLayout.Note(texts);
        var panel = new Column(16) { Alignment = Anchor.Left, Name = "FormPanel" }.With(chooser, note);
        // These are factories rather than nodes, so each custom field of a form can get a node of
        // its own.
        var templates = new ZendeskFormSelectionView.FieldTemplates(
            HelpDeskLayout.Dropdown,
            () => new HelpDeskTextField(FieldType.Text),
            () => new HelpDeskTextField(FieldType.Multiline),
            () => new HelpDeskTextField(FieldType.Numeric),
            () => new HelpDeskTextField(FieldType.Decimal),
            () => new HelpDeskCheckbox());
        return new ZendeskFormSelectionView(panel, chooser, note, templates) { Alignment = Anchor.Left, Name = "FormSelection" };
    }

    private static ZendeskIdentityResetView IdentityPanel(HelpDeskTexts texts)
    {
        var name = HelpDeskLayout.Line(HelpDeskLayout.FieldWidth - 140);
        var email = HelpDeskLayout.Line(HelpDeskLayout.FieldWidth - 140);
        var reset = new HelpDeskButton(KitColor.Red, 240, 96).WithText(texts.Get("usdk_reset", "Reset")).Named("ResetIdentityButton");
        var panel = Panels.Card(ScrollList.RowWidth).With(
            new Row(24) { Alignment = Anchor.Left }.With(
                Sprite.Icon("ui/round-purple", 96).With(Sprite.Icon("icons/person", 56)),
                new Column(4) { Alignment = Anchor.Left }.With(name, email)),
            reset);
        return new ZendeskIdentityResetView(panel, name, email, reset, reset.Label) { Name = "IdentityPanel" };
    }
}
