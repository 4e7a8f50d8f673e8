/*
 * Lists the supported languages and switches the game to the one that is tapped. The view makes a
 * card for each language and raises LocaleSelected; the popup answers with Select, which waits for
 * the switch and then closes. The other ways out close the popup without changing the language.
 */
namespace Kelbrine.UI;

/// <summary>Opens the list of languages.</summary>
public sealed class SelectLocalePopupData() : PopupData("SelectLocalePopup");

/// <summary>One button for each language.</summary>
public sealed class SelectLocalePopupView : PopupView
{
    private const float TallestList = 720;
    private const float IconSide = 72;
    private const float NameWidth = 320;

    private readonly ScrollList _list = new(TallestList);

    public event Action<LanguageInfo>? LocaleSelected;

    public KBRButton CloseButton { get; } = Buttons.Close();
    public KBRButton ConfirmButton { get; } = Buttons.Primary("ok");

    /// <summary>One card a language, each with a globe and its own name; the language in use carries a tick.</summary>
    public void SetLanguages(IEnumerable<LanguageInfo> languages, string? selectedId)
    {
        // Cards are added to those already in the list, so a view is filled once. A selectedId
        // that matches no language leaves every tick hidden.
        foreach (var language in languages)
        {
            var name = Texts.Styled(TextStyles.Heading.AlignedLeft(), null, NameWidth, IconSide);
            name.SetNonLocalized(language.DisplayName);
            var tick = Sprite.Icon("icons/tick-green", IconSide);
            tick.Visible = language.Id == selectedId;
            var card = Panels.ListRow().With(Sprite.Icon("icons/globe", IconSide), name, new Spring(), tick);
            // Each pass of the loop has its own language variable, so each card reports its own
            // language.
            _list.Rows.Add(Buttons.Around(card).Named("LocaleLine")).Clicked += () => LocaleSelected?.Invoke(language);
        }

        // Comes after the loop, when all the rows are in place.
        _list.ShrinkToRows();
    }

    protected override Node Build() => new PopupFrame("popup.language.title", CloseButton) { new Sprite("pictures/language"), _list, ConfirmButton };
}

/// <summary>Switches the game to the language that the player picks.</summary>
public sealed class SelectLocalePopup : Popup<SelectLocalePopupView, SelectLocalePopupData>
{
    private bool _isBusy;

    public override async Task Initialize(SelectLocalePopupView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        view.CloseButton.Clicked += Close;
        // Has nothing left to apply, since the tap on a card has already started the switch.
        view.ConfirmButton.Clicked += Close;
        view.LocaleSelected += language => Select(language).Forget();
        view.SetLanguages(Localization.GetSupportedLanguages(), Localization.GetSelectedLanguageId());
    }

    protected override void OnTapOutside() => Close();

    private async Task Select(LanguageInfo language)
    {
        if (_isBusy)
        {
            return;
        }

        // Set before the await, so a second tap during the switch finds it and is ignored.
        _isBusy = true;
        try
        {
            await Localization.SetPreferredLanguageAsync(language.Id);
        }
        finally
        {
            // Also runs when the switch fails. The exception then skips Close, so the popup stays
            // open and another language can be tapped.
            _isBusy = false;
        }

        Close();
    }
}
