/*
 * Draws the twist's button on the home screen: a picture over rotating counts of wins, with a bar
 * below and a glow behind when the count is full. The constructor shows the state at creation,
 * holding back a win that is still to be shown, and PlayRewardAnimation later adds that win on
 * screen. A click queues the twist's popup with the wins read at that moment.
 */
using Kelbrine.Audio;
using Kelbrine.Meta.MainMenu;
using Kelbrine.UI;
using static Kelbrine.Meta.Twist.SuperColorTwistManager;

namespace Kelbrine.Meta.Twist;

/// <summary>The home screen's icon of the twist, over a bar that counts the wins.</summary>
public sealed class SuperColorTwistMainMenuController : KBRButton
{
    public const string IconArt = "events/color-twist-icon";

    // The bar's count is as high as the timers of the other icons.
    private const float BarScale = HomeIcons.LabelSize / 30f;

    private readonly SuperColorTwistManager _twist;
    private readonly PopupManager _popups;
    private readonly Sprite _glow = Pictures.Rays(148).At(HomeIcons.PictureCentre);
    /// <summary>
    /// The width is divided by the scale that the constructor applies, so the bar ends up exactly
    /// IconWidth wide.
    /// </summary>
    private readonly ProgressBar _progress = new(HomeIcons.IconWidth / BarScale, KitColor.Blue);

    public SuperColorTwistMainMenuController(SuperColorTwistManager twist, PopupManager popups)
    {
        (_twist, _popups, Name, Size) =
            (twist, popups, "SuperColorTwistButton", new Vector2(HomeIcons.IconWidth, HomeIcons.IconHeight));
        this.With(_glow, IconRect, _progress.Scaled(BarScale).Pinned(Anchor.Bottom));
        Clicked += OnIconClicked;

        // A win that has yet to be shown is left out, for the animation to add it.
        var wins = twist.GetCurrentWins() - (twist.IsPendingRewardAnim ? 1 : 0);
        // With ten wins stored and the last one pending, this shows 9/10 without the glow and the
        // bar at 0.82, and the animation then moves to 10/10 and 0.9.
        SetWinsText(wins, MaxWins);
        SetProgress(GetProgressValue(wins, MaxWins));
    }

    public Sprite IconRect { get; } = Sprite.Icon(IconArt, HomeIcons.PictureSide).At(HomeIcons.PictureCentre);

    /// <summary>
    /// Maps the wins onto 0.1 to 0.9 of the bar, so none gives 0.1, five give 0.5 and ten give 0.9.
    /// The cast comes before the division, which would otherwise drop the fraction.
    /// </summary>
    public static float GetProgressValue(int wins, int maxWins) => (float)wins / maxWins * 0.8f + 0.1f;

    public void SetWinsText(int wins, int maxWins) =>
        (_glow.Active, _progress.Label.Text) = (wins == maxWins, $"{wins}/{maxWins}");

    public void SetProgress(float value) => _progress.Fraction = value;

    public async Task PlayRewardAnimation(int wins, CancellationToken token)
    {
        var plus = Add(Texts.Outlined(size: 64).At(HomeIcons.IconWidth, 20).Scaled(0));
        plus.Text = "+1";
        _ = new Sequence()
            .Append(plus.ScaleTo(1, 0.25f).Eased(Ease.OutBack))
            .Append(plus.MoveTo(IconRect.Position, 0.35f).Eased(Ease.InBack))
            .OnComplete(plus.Destroy);
        AudioManager.PlayFx(SoundEffects.PlaySfxUIEventsRewardsStart);
        // Matches the sequence above, 0.25 to grow and 0.35 to fly, so the text changes as the
        // plus reaches the icon.
        await Wait.Seconds(0.6, token);

        AudioManager.PlayFx(SoundEffects.PlaySfxUIEventsRewardsEnd);
        _ = IconRect.PunchScale(0.25f, 0.35f);
        SetWinsText(wins, MaxWins);
        await Tween.To(_progress.Fraction, GetProgressValue(wins, MaxWins), 0.5f, SetProgress)
            .Eased(Ease.Linear).WaitAsync(token);
    }

    private void OnIconClicked() => _popups.QueueOnHome(new SuperColorTwistPopupData(_twist.GetCurrentWins()), DestroyToken);
}
