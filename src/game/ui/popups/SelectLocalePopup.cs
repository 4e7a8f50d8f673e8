namespace Kelbrine.UI;

/// <summary>Opens the list of languages.</summary>
public sealed class SelectLocalePopupData() : PopupData("SelectLocalePopup");

/// <summary>One button for each language.</summary>
public sealed class SelectLocalePopupView : PopupView
{
    private const float TallestList = 720;

    private readonly ScrollList _list = new(TallestList);

    public event Action<LanguageInfo>? LocaleSelected;

    public KBRButton CloseButton { get; } = Buttons.Close();
    public KBRButton ConfirmButton { get; } = Buttons.Primary("ok");

    public void SetLanguages(IEnumerable<LanguageInfo> languages)
    {
        foreach (var language in languages)
        {
            var line = _list.Rows.Add(Buttons.Small(color: KitColor.Blue, width: 520).WithIcon("icons/globe"));
            line.Label.SetNonLocalized(language.DisplayName);
            line.Clicked += () => LocaleSelected?.Invoke(language);
        }

        _list.ShrinkToRows();
    }

    protected override Node Build() => new PopupFrame("popup.language.title", CloseButton) { _list, ConfirmButton };
}

/// <summary>Switches the game to the language that the player picks.</summary>
public sealed class SelectLocalePopup : Popup<SelectLocalePopupView, SelectLocalePopupData>
{
    private bool _isBusy;

    public override async Task Initialize(SelectLocalePopupView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        view.CloseButton.Clicked += Close;
        view.ConfirmButton.Clicked += Close;
        view.LocaleSelected += language => Select(language).Forget();
        view.SetLanguages(Localization.GetSupportedLanguages());
    }

    protected override void OnTapOutside() => Close();

    private async Task Select(LanguageInfo language)
    {
        if (_isBusy)
        {
            return;
        }

        _isBusy = true;
        try
        {
            await Localization.SetPreferredLanguageAsync(language.Id);
        }
        finally
        {
            _isBusy = false;
        }

        Close();
    }
}
