/*
 * Offers the premium pass in a popup and, through a panel, inside the out-of-moves popup.
 * BattlePassOutOfMoves builds the panel; its button hides the out-of-moves popup and opens the
 * conversion popup with the number of moves on offer. The conversion popup fills its view from the
 * managers and runs the purchase as a task. The panel learns of the new pass from the
 * BattlePassUpdated message, not from a callback, and then activates the moves. Both listen for
 * BattlePassEnded, which takes the offer off the screen.
 */
using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.UI;

namespace Kelbrine.Meta.BattlePass;

/// <summary>Sells the premium pass; from a level it also shows the extra moves that the purchase brings.</summary>
public sealed class BattlePassConversionPopupData(
    Action? onPopupCloseAction,
    Action? onPurchaseCompleteAction,
    Action? onActivationCompleteCallback,
    bool triggerFromGameplay,
    int extraMoveCount) : PopupData("BattlePassConversionPopup")
{
    /// <summary>
    /// Invoked by TriggerPopupClose, not after a purchase.
    /// </summary>
    public Action? OnPopupCloseAction { get; } = onPopupCloseAction;

    public Action? OnPurchaseCompleteAction { get; } = onPurchaseCompleteAction;

    public Action? OnActivationCompleteCallback { get; } = onActivationCompleteCallback;

    public bool TriggerFromGameplay { get; } = triggerFromGameplay;

    /// <summary>
    /// The cast also keeps a number that no enum member names, so the popup can still print the
    /// true count while the picture falls back to the last one.
    /// </summary>
    public ExtraMoveCount ExtraMoveCount { get; } = (ExtraMoveCount)extraMoveCount;
}

/// <summary>The pictures of the extra moves, by their number.</summary>
public static class BattlePassExtraMoves
{
    /// <summary>
    /// The order must match the indexes in SpriteIndex. The last entry is also the picture that
    /// both views start with.
    /// </summary>
    public static readonly IReadOnlyList<string> Sprites =
    [
        "battlepass/extra-moves-5", "battlepass/extra-moves-10", "battlepass/extra-moves-15", "battlepass/extra-moves-20",
        "battlepass/extra-moves-25", "battlepass/extra-moves-30", "battlepass/extra-moves-35", "battlepass/extra-moves-50",
    ];

    /// <summary>A count with no picture of its own gets the last one.</summary>
    public static int SpriteIndex(int moveCount) => (ExtraMoveCount)moveCount switch
    {
        ExtraMoveCount.Five => 0,
        ExtraMoveCount.Ten => 1,
        ExtraMoveCount.Fifteen => 2,
        ExtraMoveCount.Twenty => 3,
        ExtraMoveCount.TwentyFive => 4,
        ExtraMoveCount.Thirty => 5,
        ExtraMoveCount.ThirtyFive => 6,
        ExtraMoveCount.Fifty => 7,
        _ => Sprites.Count - 1,
    };

    /// <summary>
    /// ExtraMoveCount.TwentyFive gives index 4, which is extra-moves-25. A count outside the switch
    /// gives 8 - 1 = 7, which is extra-moves-50.
    /// </summary>
    public static string Sprite(int moveCount) => Sprites[SpriteIndex(moveCount)];
}

/// <summary>
/// Sells the premium pass. The purchase runs with the popup out of sight; after it, the activation popup opens when
/// the pass came, and the popup closes in every case.
/// </summary>
public sealed class BattlePassConversionPopup(LifeManager lifeManager, BattlePassManager battlePassManager)
    : Popup<BattlePassConversionPopupView, BattlePassConversionPopupData>
{
    public const string GameplaySource = "BattlePass-Gameplay";
    public const string MenuSource = "BattlePass-Menu";

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<BattlePassConversionPopup>();

    private readonly DisposableBag _messageSubscriptions = new();

    /// <summary>The purchase started by the button, for whoever waits for its end.</summary>
    public Task Purchase { get; private set; } = Task.CompletedTask;

    public override async Task Initialize(BattlePassConversionPopupView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        view.CloseButtonClicked += TriggerPopupClose;
        view.PurchaseButtonClicked += StartBattlePassPurchaseFlow;
        _messageSubscriptions.Add(Broker.Subscribe<BattlePassEnded>(_ => OnBattlePassFinished()));
        SetupView();
    }

    public override void GoBack() => ClosePopup();

    public override void Dispose()
    {
        base.Dispose();
        View.CloseButtonClicked -= TriggerPopupClose;
        View.PurchaseButtonClicked -= StartBattlePassPurchaseFlow;
        _messageSubscriptions.Dispose();
    }

    /// <summary>
    /// Starts the closing without waiting for it, then tells the caller. For the out-of-moves panel
    /// this callback brings the hidden popup back.
    /// </summary>
    public void TriggerPopupClose()
    {
        ClosePopup();
        Data.OnPopupCloseAction?.Invoke();
    }

    public void StartBattlePassPurchaseFlow()
    {
        // Purchase starts as a completed task, so the first press passes. Further presses are
        // dropped while a purchase runs; a task that failed or was cancelled also counts as
        // completed and lets a new one start.
        if (Purchase.IsCompleted)
        {
            Purchase = HandleBattlePassPurchase(DisposeToken);
        }
    }

    protected override void OnTapOutside()
    {
        base.OnTapOutside();
        ClosePopup();
    }

    private void ClosePopup() => PopupManager.Close(this).Forget();

    /// <summary>
    /// The end of the month counts as a press of the close button, callback included, so the caller
    /// can restore what it hid.
    /// </summary>
    private void OnBattlePassFinished() => TriggerPopupClose();

    private void SetupView()
    {
        View.SetEndDate(battlePassManager.EventEndDate ?? default);
        View.SetMaxLives($"{lifeManager.MaxDefaultLives}", $"{lifeManager.MaxPremiumLives}");
        // Without a price the button gets an empty text and takes no presses, so no purchase can
        // start from it.
        View.PurchaseButton.SetPrice(battlePassManager.GetPrice() ?? "");
        View.PurchaseButton.Interactable = battlePassManager.GetPrice() is not null;
        if (Data.TriggerFromGameplay)
        {
            // Only a popup opened from a level shows the level caption and the extra moves;
            // otherwise both stay hidden.
            View.EnableLevelDisplayAndExtraMoves((int)Data.ExtraMoveCount);
        }
    }

    /// <summary>
    /// A purchase that fails, is refused or throws leaves the pass as it was; the popup then closes without its
    /// callbacks, since an invisible popup that stays open would hold the screen.
    /// </summary>
    private async Task HandleBattlePassPurchase(CancellationToken token)
    {
        // Stays false unless PurchasePremiumPass returns true, so an exception takes the same way
        // out as a refused purchase.
        var purchased = false;
        try
        {
            await Disappear(isImmediate: false);
            purchased = await battlePassManager.PurchasePremiumPass(Data.TriggerFromGameplay ? GameplaySource : MenuSource, token);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            // The popup itself is going away, so it neither closes again nor calls anyone. A
            // cancellation from elsewhere fails the filter above; it is logged below like any
            // other error, and the popup closes.
            return;
        }
        catch (Exception error)
        {
            Logger.Warn($"The premium pass was not bought: {error.Message}");
        }

        // Reached after an exception from Disappear too, so the view is hidden here whichever step
        // failed.
        View.SetVisible(false);
        if (purchased)
        {
            // The activation popup is opened while this one is still open but invisible; then
            // comes the purchase callback, and the closing last.
            await PopupManager.Open(
                new BattlePassActivateInfoPopupData(Data.OnActivationCompleteCallback), PopupShowActions.DoNothing, token);
            Data.OnPurchaseCompleteAction?.Invoke();
        }

        // Awaited, so whoever waits for Purchase continues only after the popup has closed.
        await PopupManager.Close(this);
    }
}

/// <summary>The perks of the premium pass, its price and the time left to use it.</summary>
public sealed class BattlePassConversionPopupView : PopupView
{
    private readonly PopupFrame _frame;
    private readonly Sprite _extraMovesImage = new(BattlePassExtraMoves.Sprites[^1], 96, 96);
    private readonly KBRText _level = Texts.Caption(width: PopupFrame.ContentWidth);

    public BattlePassConversionPopupView()
    {
        // The frame and the perk row are made here because they use other members of this
        // instance, which an initializer can't do. Those members are already set, since
        // initializers run before the constructor body.
        _frame = new PopupFrame(closeButton: CloseButton);
        TitleText = _frame.Title;
        ExtraMovesPerk = Perk(_extraMovesImage, ExtraMovesPerkText).Named("ExtraMovesPerk");
        ExtraMovesPerk.Active = false;
        // With AutoLoadLevelData off, the level is loaded by EnableLevelDisplayAndExtraMoves,
        // which runs only for a popup opened from a level.
        LevelDisplays = [_level.AddComponent(new LevelDisplay { LevelNumberTextList = [_level], AutoLoadLevelData = false })];
    }

    public KBRText TitleText { get; }

    public KBRText HeaderText { get; } = Texts.Heading(width: PopupFrame.ContentWidth);

    public KBRText MessageText { get; } = Texts.Body(width: PopupFrame.ContentWidth);

    public KBRText LivesPerkText { get; } = Perks.Label();

    public KBRText GoldenNamePerkText { get; } = Perks.Label();

    public KBRText GiftsPerkText { get; } = Perks.Label();

    public KBRText ExtraMovesPerkText { get; } = Perks.Label();

    public KBRText PremiumMaxLivesLabel { get; } = Texts.Outlined(size: 34);

    public KBRText PurchaseButtonText => PurchaseButton.Label;

    public KBRButton CloseButton { get; } = Buttons.Close();

    public PriceButton PurchaseButton { get; } = Buttons.Price(null, 480).Named("PurchaseButton");

    public TimerPill CountDown { get; } = new(CountDownDateFormat.TwoDecimalWithPrefixes, 280);

    public CountDownDisplay CountDownDisplay => CountDown.Display;

    public Node ExtraMovesPerk { get; }

    public IReadOnlyList<LevelDisplay> LevelDisplays { get; }

    public Sprite ExtraMovesImage => _extraMovesImage;

    public IReadOnlyList<string> ExtraMovesSprites => BattlePassExtraMoves.Sprites;

    public event Action? CloseButtonClicked;

    public event Action? PurchaseButtonClicked;

    public void SetEndDate(DateTime endDate)
    {
        CountDown.Active = true;
        CountDownDisplay.Start(endDate);
    }

    public void SetMaxLives(string nonPremiumMaxLives, string premiumMaxLives)
    {
        // The text takes the premium maximum first and the normal one second, the reverse of the
        // parameters. Swapping them would give no error, only a wrong sentence.
        LivesPerkText.SetWithLocalization("battlePass.perksInfo.extraLives", premiumMaxLives, nonPremiumMaxLives);
        PremiumMaxLivesLabel.Text = premiumMaxLives;
    }

    /// <summary>
    /// Loads the level data and turns on the two parts that start hidden. The text prints the count
    /// as given, while the picture comes from the fixed list: a count that the list lacks is still
    /// printed correctly beside the last picture.
    /// </summary>
    public void EnableLevelDisplayAndExtraMoves(int extraMoveCount)
    {
        foreach (var display in LevelDisplays)
        {
            display.LoadLevelData();
        }

        _level.Active = true;
        ExtraMovesPerk.Active = true;
        ExtraMovesPerkText.SetWithLocalization("battlePass.perks.extraMoves", $"{extraMoveCount}");
        _extraMovesImage.Key = BattlePassExtraMoves.Sprite(extraMoveCount);
    }

    protected override Node Build()
    {
        // The caption is part of the layout from the start but hidden, so that showing it later
        // needs no rebuilding.
        _level.Active = false;
        return _frame.With(
            CountDown,
            Pictures.Hero("battlepass/conversion", 300).Sized(520, 300),
            HeaderText,
            MessageText,
            _level,
            Panels.Inset().With(
                Perk(Sprite.Icon("battlepass/perk-lives", 88).With(PremiumMaxLivesLabel.At(22, -22)), LivesPerkText),
                Perk(Sprite.Icon("battlepass/perk-golden-name", 88), GoldenNamePerkText),
                Perk(Sprite.Icon("battlepass/perk-gifts", 88), GiftsPerkText),
                ExtraMovesPerk),
            PurchaseButton);
    }

    /// <summary>
    /// Passes the clicks on as events of the view. The popup adds and removes its handlers on those
    /// events, while these lambdas stay with the buttons.
    /// </summary>
    protected override void Initialize()
    {
        CloseButton.Clicked += () => CloseButtonClicked?.Invoke();
        PurchaseButton.Clicked += () => PurchaseButtonClicked?.Invoke();
        SetLocalizations();
    }

    private static Row Perk(Node icon, KBRText label) =>
        new Row(20) { Alignment = Anchor.Left, Padding = new Insets(8, 0) }.Sized(PopupFrame.ContentWidth - 48, 96).With(icon, label);

    /// <summary>
    /// The texts for lives and extra moves are missing here because they need numbers; SetMaxLives
    /// and EnableLevelDisplayAndExtraMoves set them.
    /// </summary>
    private void SetLocalizations()
    {
        TitleText.SetWithLocalization("battlePass.featureTitle");
        HeaderText.SetWithLocalization("battlePass.conversionPopup.headerText", Localizer.Localize("battlePass.featureTitle"));
        MessageText.SetWithLocalization("battlePass.conversionPopup.popupMessage");
        GoldenNamePerkText.SetWithLocalization("battlePass.perksInfo.GoldenName");
        GiftsPerkText.SetWithLocalization("battlePass.perksInfo.Gifts");
    }
}

/// <summary>The texts of a line of perks.</summary>
internal static class Perks
{
    /// <summary>
    /// The label is 132 narrower than the row that Perk builds, which leaves room for an icon of up
    /// to 96 and the space around it.
    /// </summary>
    public static KBRText Label() => Texts.Styled(TextStyles.Body.AlignedLeft(), null, PopupFrame.ContentWidth - 180, 88);
}

/// <summary>
/// The premium pass inside the out-of-moves popup: its perks with the extra moves on offer, and a button that opens
/// the purchase. Shown only while the pass can be bought.
/// </summary>
public sealed class BattlePassConversionGameplayView : Node
{
    private readonly DisposableBag _messageSubscriptions = new();
    private readonly CancellationTokenSource _cancellationTokenSource = new();
    /// <summary>
    /// May be null; then a purchase activates no moves here, and there is no popup to hide or bring
    /// back.
    /// </summary>
    private readonly OutOfMovesPopup? _outOfMoves;
    private BattlePassManager? _battlePassManager;
    private PopupManager? _popupManager;
    /// <summary>
    /// Zero until SetExtraMoves is called. A click hands the value to the conversion popup, so it
    /// must be set before the player can press the button.
    /// </summary>
    private int _extraMoveCount;

    public BattlePassConversionGameplayView(OutOfMovesPopup? outOfMoves = null)
    {
        (Name, Size, _outOfMoves) = ("BattlePassConversionGameplayView", new Vector2(PopupFrame.Width, 300), outOfMoves);
        var panel = Add(Panels.Raised(PopupFrame.Width, 300).Stretched());
        panel.Padding = new Insets(28, 24, 28, 32);
        panel.With(
            TitleLabel,
            new Row(16)
            {
                ExtraMovesImage,
                new Column(8) { Alignment = Anchor.Left }.Sized(300, 168).With(
                    new Row(8) { Alignment = Anchor.Left }.Sized(300, 52).With(
                        Sprite.Icon("battlepass/perk-golden-name", 52), GoldenNamePerkLabel),
                    new Row(8) { Alignment = Anchor.Left }.Sized(300, 52).With(
                        Sprite.Icon("battlepass/perk-lives", 52).With(ExtraLivesPerkLabel.At(14, -14)), LivesLabel),
                    ExtraMovesPerkDescriptionLabel),
                ActivateButton,
            });
        ActivateButton.Label.AddComponent(new KBRTextLocalizer("battlePass.activate")).Refresh();
        ActivateButtonLabel = ActivateButton.Label;
        ActivateButton.Clicked += () => ActivateButtonClicked?.Invoke();
    }

    public event Action? ActivateButtonClicked;

    public TextButton ActivateButton { get; } = Buttons.Small(null, KitColor.Purple, 236).Named("ActivatePremiumButton");

    public KBRText TitleLabel { get; } = Texts.Heading("battlePass.featureTitle", PopupFrame.Width - 56, 52);

    public KBRText ActivateButtonLabel { get; }

    public KBRText GoldenNamePerkLabel { get; } = Texts.Styled(TextStyles.Caption.AlignedLeft(), "battlePass.perks.goldenName", 240, 52);

    public KBRText LivesLabel { get; } = Texts.Styled(TextStyles.Caption.AlignedLeft(), "battlePass.perks.lives", 240, 52);

    public KBRText ExtraMovesPerkDescriptionLabel { get; } = Texts.Styled(TextStyles.Caption.AlignedLeft(), null, 300, 52);

    public KBRText ExtraLivesPerkLabel { get; } = Texts.Outlined(size: 26);

    public Sprite ExtraMovesImage { get; } = new(BattlePassExtraMoves.Sprites[^1], 150, 150);

    public int ExtraMoveCount => _extraMoveCount;

    /// <summary>
    /// Must be called once, after construction. It subscribes to messages and to the button event,
    /// so a second call would make each click and message count twice.
    /// </summary>
    public void Inject(BattlePassManager battlePassManager, PopupManager popupManager, LifeManager lifeManager)
    {
        (_battlePassManager, _popupManager) = (battlePassManager, popupManager);
        _messageSubscriptions.Add(Broker.Subscribe<BattlePassEnded>(_ => Active = false));
        _messageSubscriptions.Add(Broker.Subscribe<BattlePassUpdated>(OnPassUpdated));
        ExtraLivesPerkLabel.Text = $"{lifeManager.MaxPremiumLives}";
        HandleViewState();
        ActivateButtonClicked += OnActivateClicked;
    }

    /// <summary>
    /// The panel shows only while the pass can be bought. Before Inject there is no manager, the
    /// comparison with true gives false, and the panel is hidden.
    /// </summary>
    public void HandleViewState() => Active = _battlePassManager?.CanPurchase() == true;

    /// <summary>
    /// Keeps the count for the conversion popup and shows it on the panel, so both offer the same
    /// number.
    /// </summary>
    public void SetExtraMoves(int extraMoves)
    {
        _extraMoveCount = extraMoves;
        ExtraMovesImage.Key = BattlePassExtraMoves.Sprite(extraMoves);
        ExtraMovesPerkDescriptionLabel.SetWithLocalization("battlePass.perks.extraMoves", $"{extraMoves}");
    }

    protected override void OnDestroy()
    {
        // The token goes to the popup that a click opens, so it is cancelled with the panel.
        // Cancelling has to come before disposing, since a disposed source throws on Cancel.
        _cancellationTokenSource.Cancel();
        _cancellationTokenSource.Dispose();
        _messageSubscriptions.Dispose();
    }

    /// <summary>The pass bought from here plays the level on with the moves on offer.</summary>
    private void OnPassUpdated(BattlePassUpdated updated)
    {
        // Other changes of the pass alter neither the offer nor the moves.
        if (!updated.PremiumUpdated)
        {
            return;
        }

        // PremiumUpdated is also set when the premium pass is taken away, so the moves are
        // activated only if the player has it now.
        if (_battlePassManager?.IsPremium == true)
        {
            _outOfMoves?.ActivateExtraMoves();
        }

        // After a purchase this hides the panel, provided that CanPurchase has turned false; if
        // the pass was taken away and can be bought again, it shows the panel.
        HandleViewState();
    }

    private void OnActivateClicked()
    {
        if (_popupManager is not { } popups)
        {
            return;
        }

        if (_outOfMoves is { } outOfMoves)
        {
            // The popup only disappears and is not closed, so OnConversionPopupClose can make it
            // appear again when the player declines.
            outOfMoves.Disappear(isImmediate: false).Forget();
        }

        // The purchase and activation callbacks are null because the result arrives in
        // OnPassUpdated; only the close callback is needed here.
        popups.Open(
            new BattlePassConversionPopupData(OnConversionPopupClose, null, null, triggerFromGameplay: true, _extraMoveCount),
            PopupShowActions.HideAll,
            _cancellationTokenSource.Token).Forget();
    }

    private void OnConversionPopupClose() => _outOfMoves?.Appear(isImmediate: false).Forget();
}

/// <summary>Puts the premium pass into the out-of-moves popup, with the moves that it offers.</summary>
public sealed class BattlePassOutOfMoves(BattlePassManager battlePass, PopupManager popups, LifeManager lives) : IOutOfMovesFeature
{
    /// <summary>
    /// Null means that this feature adds no panel, as when the pass can't be bought.
    /// </summary>
    public Node? CreatePanel(OutOfMovesPopup popup)
    {
        if (!battlePass.CanPurchase())
        {
            return null;
        }

        var view = new BattlePassConversionGameplayView(popup);
        // Connects the managers and sets the visibility; the next call supplies the offered count,
        // before the panel is handed to the popup and can be clicked.
        view.Inject(battlePass, popups, lives);
        view.SetExtraMoves(popup.OfferedMoveCount);
        return view;
    }
}
