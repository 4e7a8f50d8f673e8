using Kelbrine.Economy;
using Kelbrine.UI;

namespace Kelbrine.Meta.BattlePass;

/// <summary>Opens the help page of the battle pass.</summary>
public sealed class BattlePassInfoPopupData() : PopupData("BattlePassInfoPopup", showDarkinator: true, overrideDarkinatorAlpha: 0.988f);

/// <summary>Opens the note that the premium pass is active; the callback runs when it closes, however it closes.</summary>
public sealed class BattlePassActivateInfoPopupData(Action? onCloseCallback)
    : PopupData("BattlePassActivateInfoPopup", showDarkinator: true, overrideDarkinatorAlpha: 0.988f)
{
    public Action? OnCloseCallback { get; } = onCloseCallback;
}

/// <summary>Opens the notice that the month is over; the close action finishes the pass.</summary>
public sealed class BattlePassEndPopupData(Action? onPopupCloseAction) : PopupData("BattlePassEndPopup")
{
    public Action? OnPopupCloseAction { get; } = onPopupCloseAction;
}

/// <summary>How the battle pass works: tickets, the premium lane and the bank.</summary>
public sealed class BattlePassInfoPopupView : PopupView, ICloseRequestView
{
    private readonly KBRButton _closeButton = Buttons.Close();

    public event Action? CloseButtonClicked;

    public void Close() => CloseButtonClicked?.Invoke();

    protected override Node Build()
    {
        var ok = Buttons.Primary("ok").Named("OkButton");
        _closeButton.Clicked += Close;
        ok.Clicked += Close;
        return new PopupFrame("battlePass.info.title", _closeButton).With(
            Step("battlepass/info-tickets", "battlePass.info.tickets"),
            Step("battlepass/info-premium", "battlePass.info.premium"),
            Step("battlepass/info-bank", "battlePass.info.bank"),
            ok);
    }

    private static Column Step(string art, string key) =>
        new Column(8) { new Sprite(art, 600, 208), Texts.Body(key) };
}

/// <summary>The premium pass is active: more lives, and the premium lane open.</summary>
public sealed class BattlePassActivateInfoPopupView : PopupView
{
    private readonly KBRButton _closeButton = Buttons.Close();

    public KBRText MaxLivesText { get; } = Texts.Outlined(size: 56);

    public KBRText MaxLivesMsgText { get; } = Texts.Body();

    public event Action? CloseButtonClicked;

    public void Close() => CloseButtonClicked?.Invoke();

    public void SetMaxLives(string premiumMaxLives)
    {
        MaxLivesText.Text = premiumMaxLives;
        MaxLivesMsgText.SetWithLocalization("battlePass.activateInfo.popUp.msg.2", premiumMaxLives);
    }

    protected override Node Build()
    {
        var ok = Buttons.Primary("ok").Named("OkButton");
        _closeButton.Clicked += Close;
        ok.Clicked += Close;
        return new PopupFrame("battlePass.activateInfo.popUp.title", _closeButton).With(
            Pictures.Hero("battlepass/activate", 280).Sized(520, 300),
            Texts.Body("battlePass.activateInfo.popUp.msg.1"),
            new Row(20) { Sprite.Icon("battlepass/perk-lives", 120).With(MaxLivesText.At(34, -34)), MaxLivesMsgText.Sized(440, 0) },
            ok);
    }
}

/// <summary>The month is over.</summary>
public sealed class BattlePassEndPopupView : PopupView
{
    public KBRText TitleText { get; } = Texts.Title("battlePass.end.title");

    public KBRText MessageText { get; } = Texts.Body("battlePass.end.message");

    public KBRButton CloseButton { get; } = Buttons.Close();

    public TextButton ContinueButton { get; } = Buttons.Primary("battlePass.end.continue").Named("ContinueButton");

    public event Action? CloseButtonClicked;

    public event Action? ContinueButtonClicked;

    protected override Node Build()
    {
        var frame = new PopupFrame(closeButton: CloseButton);
        frame.Title.SetWithLocalization("battlePass.end.title");
        return frame.With(Pictures.Hero("battlepass/end", 300).Sized(520, 320), MessageText, ContinueButton);
    }

    protected override void Initialize()
    {
        CloseButton.Clicked += () => CloseButtonClicked?.Invoke();
        ContinueButton.Clicked += () => ContinueButtonClicked?.Invoke();
    }
}

/// <summary>The help page. A tap beside it does nothing.</summary>
public sealed class BattlePassInfoPopup : CloseOnlyPopup<BattlePassInfoPopupView, BattlePassInfoPopupData>;

/// <summary>Says that the premium pass is active, with the new maximum of lives.</summary>
public sealed class BattlePassActivateInfoPopup(LifeManager lifeManager)
    : Popup<BattlePassActivateInfoPopupView, BattlePassActivateInfoPopupData>
{
    private bool _isClosed;

    public override async Task Initialize(BattlePassActivateInfoPopupView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        view.CloseButtonClicked += OnCloseButtonClicked;
        view.SetMaxLives($"{lifeManager.MaxPremiumLives}");
    }

    public override void GoBack() => ClosePopup();

    public override void Dispose()
    {
        View.CloseButtonClicked -= OnCloseButtonClicked;
        base.Dispose();
    }

    private void OnCloseButtonClicked() => ClosePopup();

    /// <summary>The callback runs once, however many ways the popup is asked to close.</summary>
    private void ClosePopup()
    {
        PopupManager.Close(this).Forget();
        if (!_isClosed)
        {
            _isClosed = true;
            Data.OnCloseCallback?.Invoke();
        }
    }
}

/// <summary>
/// The month is over. Its buttons, and a further end of the pass, finish it; the back key and a tap beside it only
/// close it, and the menu asks again later.
/// </summary>
public sealed class BattlePassEndPopup : Popup<BattlePassEndPopupView, BattlePassEndPopupData>
{
    private readonly CancellationTokenSource _cancellationTokenSource = new();
    private readonly DisposableBag _messageSubscriptions = new();
    private bool _isFinished;

    public override async Task Initialize(BattlePassEndPopupView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        view.CloseButtonClicked += TriggerPopupClose;
        view.ContinueButtonClicked += TriggerPopupClose;
        _messageSubscriptions.Add(Broker.Subscribe<BattlePassEnded>(_ => OnBattlePassFinished()));
    }

    public override void GoBack() => ClosePopup();

    public override void Dispose()
    {
        base.Dispose();
        View.CloseButtonClicked -= TriggerPopupClose;
        View.ContinueButtonClicked -= TriggerPopupClose;
        _cancellationTokenSource.Cancel();
        _cancellationTokenSource.Dispose();
        _messageSubscriptions.Dispose();
    }

    /// <summary>A second tap while the popup closes finishes nothing more.</summary>
    public void TriggerPopupClose()
    {
        ClosePopup();
        if (!_isFinished)
        {
            _isFinished = true;
            Data.OnPopupCloseAction?.Invoke();
        }
    }

    protected override void OnTapOutside()
    {
        base.OnTapOutside();
        ClosePopup();
    }

    private void OnBattlePassFinished() => TriggerPopupClose();

    private void ClosePopup() => PopupManager.Close(this).Forget();
}
