/*
 * Shows the life count inside a beating heart, the countdown to the next life and the buttons that
 * bring more. Build hands the text nodes to a LifeInventoryItemDisplay, so the view has no update
 * code of its own for them. PlayLifeRewardAnimation is run by the popup when an ad has earned a
 * life.
 */
using Kelbrine.Config;
using Kelbrine.Gameplay;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Meta.LevelFlow;

/// <summary>A beating heart with the lives that are left, the time to the next one, and the ways to get more.</summary>
public sealed class OutOfLivesPopupView : LevelPopupView
{
    private const string RewardLockName = "RewardedAd.LifeRewarded";
    private const float RewardPause = 0.5f;

    private readonly HeroPicture _heart = Pictures.Hero(ResourceType.Life.IconKey(), 264);
    private readonly KBRText _lifeText = Texts.Styled((TextStyles.Outlined with { Size = 112 }).OutlinedIn(KitColor.Red));

    public PriceButton AddHeartButton { get; } = Buttons.Price("popup.outoflives.refill", 560).Named("RefillButton");
    public PopupCoins CoinDisplay { get; } = new();
    public BalanceCounter LifeDisplay { get; } = new(ResourceType.Life, "") { IgnoresInput = true };

    /// <summary>The refill, and under it the other ways to a life.</summary>
    public Column Options { get; } = new(16);

    /// <summary>Flies a heart to the popup's counter, and has the life granted when it lands.</summary>
    public async Task PlayLifeRewardAnimation(Action grant)
    {
        // Stays set after the method ends, since the caller closes the popup next; the shared
        // button lock below lasts only for the flight.
        IgnoresInput = true;
        using (KBRButton.IsInputLocked.Hold(RewardLockName))
        {
            var target = LifeDisplay.Target;
            // The grant travels with the flight data instead of being called here, which ties the
            // life to the heart's arrival.
            await this.Service<FlyTweenManager>().FlyTween(
                new LifeRewardFlyTweenData(_heart.WorldCenter, target.Target.WorldCenter, null, 0, grant));
            target.PlayHitAnimation();
        }

        // Holds the popup open for half a second, so that the raised counter can be seen before
        // the caller closes it.
        await Wait.Seconds(RewardPause, DisposeCancellationToken);
    }

    protected override Node Build()
    {
        var heart = _heart.Picture.With(_lifeText.At(0, 12));
        // Two swells, to 1.08 and then to 1.05, with a rest at normal size from 0.6 until the loop
        // starts again.
        var beat = new Clip(1.4f).Scale(heart, (0, 1), (0.12f, 1.08f), (0.26f, 1), (0.38f, 1.05f), (0.6f, 1)).Loop();
        var timer = new TimerPill(CountDownDateFormat.CountdownWithColon);
        Frame.With(
            _heart.With(new ClipPlayer { AutoPlay = beat }),
            Panels.Inset().With(Texts.Body("popup.outoflives.time-to-life", 560), timer),
            Options.With(AddHeartButton));
        // Gets the count, the countdown and the text for full lives, which is stretched over the
        // timer's own pill.
        Frame.AddComponent(new LifeInventoryItemDisplay
        {
            Type = ResourceType.Life,
            AmountText = _lifeText,
            CountDownDisplay = new(timer.Label, CountDownDateFormat.CountdownWithColon),
            FullText = timer.Add(Texts.Body("scene.main.lives.full").Stretched(new Insets(64, 8, 20, 10))),
        });
        return Around(CoinDisplay, LifeDisplay.Pinned(Anchor.TopRight, -32, -HudController.PopupCounterTop));
    }
}
