using Kelbrine.Audio;
using Kelbrine.Config;
using Kelbrine.Gameplay;
using Kelbrine.UI;

namespace Kelbrine.Meta.LevelFlow;

/// <summary>The extra moves and the special items on offer, with their price.</summary>
public sealed class OutOfMovesPopupView : LevelPopupView
{
    private const string AnimationLockName = "OutOfMovesPopupView.PlayAdditionalMoveAnimation";
    private const float OfferHeight = 288;

    private readonly Row _offers = new(8) { Name = "Offers" };
    private readonly MovesBadge _moves = new();

    public OutOfMovesPopupView() => Warning = new GiveUpWarning(
        new Column(16)
        {
            new Node("Offer") { Pictures.Rays(440), new Sprite("fx/glow", 560, 320), _offers, Flourishes.Twinkles(280) }
                .Sized(PopupFrame.ContentWidth, OfferHeight),
            MessageText,
        },
        height: 496);

    public KBRText MessageText { get; } = Texts.Styled(TextStyles.Body with { Size = 40 }, null, PopupFrame.ContentWidth, 112);
    public PriceButton BuyButton { get; } = Buttons.Price("popup.outofmoves.playon", 600).Named("BuyButton");
    public GiveUpWarning Warning { get; }
    public PopupCoins CoinDisplay { get; } = new();

    /// <summary>The other ways to play on, under the frame.</summary>
    public Column Panels { get; } = new(16);

    public void ShowOffers(int moveCount, IReadOnlyList<SIDistributableData> items)
    {
        _offers.Add(_moves.Rocking()).Count = moveCount;
        var side = Math.Min(168, 360f / Math.Max(1, items.Count));
        foreach (var (index, item) in items.Index())
        {
            var offer = _offers.Add(new ResourceItemView(side).Rocking(index + 1));
            offer.SetData(new ResourceData(KindOf(item.Type), item.Value));
            offer.Amount.Active = item.Value > 1;
        }
    }

    /// <summary>Lands the bonus on top of the moves that are shown.</summary>
    public async Task PlayAdditionalMoveAnimation(int additionalMoveCount, CancellationToken token)
    {
        using var input = KBRButton.IsInputLocked.Hold(AnimationLockName);
        var confetti = _moves.Add(Flourishes.Confetti());
        var bonus = _moves.Add(new MovesBadge { Count = additionalMoveCount }.At(176, 72));
        await bonus.PopIn(0.1f, scale: 0.6f).WaitAsync(token);
        await bonus.MoveTo(Vector2.Zero, 0.3f).Eased(Ease.InBack).Delayed(0.25f).WaitAsync(token);
        bonus.Destroy();
        _moves.Count += additionalMoveCount;
        _moves.PunchScale(0.25f, 0.4f);
        confetti.Play();
    }

    /// <summary>
    /// The frame and the panels under it stand in the middle, but never so high that the ribbon meets the counter of coins
    /// under the level's top panel, however tall the panels make the column; where that would push them past the bottom of
    /// the screen, the frame first gives up the room that its offer keeps spare, and only then does the column shrink to fit.
    /// </summary>
    protected override Node Build()
    {
        var column = new Column(24) { Frame.With(Warning, BuyButton), Panels };
        column.AddComponent(
            new PopupPositioner(
                Frame.Ribbon,
                wantedY: 0,
                topClearance: HudController.PopupCounterTop + BalanceCounter.Height + 16,
                fitsHeight: true,
                makeRoom: Warning.GiveUpSpareHeight));
        return new Node("Container") { column, CoinDisplay }.Stretched();
    }

    protected override void Initialize() => AudioManager.PlayFx(SoundEffects.PlayStingerUIOutOfMoves);

    private static ResourceType KindOf(SIDistributable item) => item switch
    {
        SIDistributable.EGOLineBreaker => ResourceType.PreLevelLineBreaker,
        SIDistributable.EGOBomb => ResourceType.PreLevelBomb,
        _ => ResourceType.PreLevelColorBomb,
    };
}
