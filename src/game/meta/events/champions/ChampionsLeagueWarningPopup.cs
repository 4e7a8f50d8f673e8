using Kelbrine.Economy;
using Kelbrine.UI;

namespace Kelbrine.Meta.Events.Champions;

/// <summary>Tells a player whose story is not finished that the league waits for it, and opens the stories.</summary>
public sealed class ChampionsLeagueWarningPopupData(Action? onComplete) : PopupData("ChampionsLeagueWarningPopup")
{
    /// <summary>Run once the confirm button has closed the popup; the other ways out never run it.</summary>
    public Action? OnComplete { get; } = onComplete;
}

/// <summary>The picture of the league behind a lock, the message, and the button to the stories.</summary>
public sealed class ChampionsLeagueWarningPopupView : PopupView
{
    private readonly PopupFrame _frame;

    public ChampionsLeagueWarningPopupView() =>
        _frame = new PopupFrame("champions.warning.title", CloseButton, PopupTheme.Champions);

    public event Action? CloseButtonClicked;

    public event Action? ConfirmButtonClicked;

    public KBRButton CloseButton { get; } = Buttons.Close();

    public TextButton ConfirmButton { get; } = Buttons.Primary("champions.warning.button").Named("ConfirmButton");

    public override void Dispose()
    {
        (CloseButtonClicked, ConfirmButtonClicked) = (null, null);
        base.Dispose();
    }

    protected override Node Build()
    {
        CloseButton.Clicked += () => CloseButtonClicked?.Invoke();
        ConfirmButton.Clicked += () => ConfirmButtonClicked?.Invoke();
        AnalyticsManager.SendAction(EventIdConstants.WarningChampionsRankPopup, new Dictionary<string, string>());
        return _frame.With(
            new Sprite("events/league-warning", 480, 280),
            Texts.Body("champions.warning.message", height: 160),
            ConfirmButton);
    }
}

/// <summary>Closes on its close button, a tap outside or back; its confirm button closes it and then runs the data's action once.</summary>
public sealed class ChampionsLeagueWarningPopup : Popup<ChampionsLeagueWarningPopupView, ChampionsLeagueWarningPopupData>
{
    private bool _isOpeningOtherPopup;

    public override async Task Initialize(ChampionsLeagueWarningPopupView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        view.CloseButtonClicked += OnCloseClicked;
        view.ConfirmButtonClicked += OnConfirmClicked;
    }

    public override void Dispose()
    {
        if (View is { } view)
        {
            view.CloseButtonClicked -= OnCloseClicked;
            view.ConfirmButtonClicked -= OnConfirmClicked;
        }

        base.Dispose();
    }

    protected override void OnTapOutside()
    {
        base.OnTapOutside();
        OnCloseClicked();
    }

    private void OnCloseClicked() => PopupManager.Close(this).Forget();

    private void OnConfirmClicked() => DoOpenEpisodePopup().Forget();

    private async Task DoOpenEpisodePopup()
    {
        if (_isOpeningOtherPopup)
        {
            return;
        }

        _isOpeningOtherPopup = true;
        await PopupManager.Close(this);
        Data.OnComplete?.Invoke();
    }
}
