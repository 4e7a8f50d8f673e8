using System.Globalization;
using Kelbrine.Audio;
using Kelbrine.Foundation;
using Kelbrine.Server;
using Kelbrine.UI;
using Quorvane.Localization;

namespace Kelbrine.Meta.Events;

/// <summary>
/// What every event's icon on the home screen is made of: its picture, the countdown to the end, the player's rank, and
/// the pop of "+" and the points that a won level brought.
/// </summary>
public sealed class EventHomeIcon : KBRButton
{
    public const float Width = 176;
    private const float PopSeconds = 0.9f;

    public EventHomeIcon(string art)
    {
        Size = new Vector2(Width, 184);
        RootPanel = this;
        Picture = Add(Sprite.Icon(art, 144).At(0, 20));
        var pill = Add(new Sprite("ui/pill-dark", Width, 52).Pinned(Anchor.Bottom));
        EndDateCountDownText = pill.Add(Texts.Outlined(size: 30).Stretched(new Insets(14, 4, 14, 6)));
        EndDateCountDownText.Wraps = false;
        FinishedLabelOnTimer = pill.Add(Texts.Outlined(size: 30).Stretched(new Insets(14, 4, 14, 6)));
        (FinishedLabelOnTimer.Wraps, FinishedLabelOnTimer.Active) = (false, false);
        FinishedLabelOnTimer.SetWithLocalization("timer.finished");
        EndDateCountDown = new CountDownDisplay(EndDateCountDownText, CountDownDateFormat.TwoDecimalWithPrefixes)
        {
            PrintFinishedWhenTimeIsZero = true,
            FinishedText = FinishedLabelOnTimer,
            FinishedTextLocalizedExternally = true,
        };
        RankBadge = Add(new Badge(KitColor.Blue).Anchored(Anchor.TopRight, -4, -4));
        Rank = RankBadge.Label;
        PlayRewardAmount = Add(Texts.Outlined(size: 48).At(0, 40));
        PlayRewardAmount.Active = false;
        RightMessagePoint = Add(new Node("RightMessagePoint").Anchored(Anchor.Right, 40, 0));
    }

    /// <summary>The whole icon, shown or hidden as one.</summary>
    public Node RootPanel { get; }

    public Sprite Picture { get; }

    public KBRText EndDateCountDownText { get; }

    public CountDownDisplay EndDateCountDown { get; }

    /// <summary>What the timer says once it has run out, such as "Claim".</summary>
    public KBRText FinishedLabelOnTimer { get; }

    public Badge RankBadge { get; }

    public KBRText Rank { get; }

    public KBRText PlayRewardAmount { get; }

    /// <summary>Where the floating texts of the icon start.</summary>
    public Node RightMessagePoint { get; }

    /// <summary>Shows the rank, or nothing for 0 and below.</summary>
    public void ShowRank(int rank)
    {
        Rank.Text = rank.ToString(CultureInfo.InvariantCulture);
        RankBadge.Active = rank > 0;
    }

    public void SetFinishedLabel(string key) => FinishedLabelOnTimer.SetWithLocalization(key);

    /// <summary>The pop of a reward: the icon swells, and "+" and the amount rise above it when there is more than one.</summary>
    public async Task PlayRewardAnimation(int amount, CancellationToken token)
    {
        AudioManager.PlayFx(SoundEffects.PlaySfxUIEventsRewardsStart);
        try
        {
            PlayRewardAmount.Text = $"+{amount.ToString(CultureInfo.InvariantCulture)}";
            PlayRewardAmount.Active = amount > 1;
            PlayRewardAmount.Scaled(0.4f).ScaleTo(1, PopSeconds / 3).Eased(Ease.OutBack);
            new Sequence()
                .Append(Picture.Scaled(1).ScaleTo(1.18f, PopSeconds / 3).Eased(Ease.OutQuad))
                .Append(Picture.ScaleTo(1, PopSeconds / 2).Eased(Ease.OutBack))
                .For(this);
            await Wait.Seconds(PopSeconds, token);
        }
        finally
        {
            AudioManager.PlayFx(SoundEffects.PlaySfxUIEventsRewardsEnd);
            if (!IsDestroyed)
            {
                PlayRewardAmount.Active = false;
            }
        }
    }

    /// <summary>The floating text that says what the player must do first, such as going online.</summary>
    public static void ShowOfflineText(
        TextTweenManager textTweens, MaintenanceManager? maintenance, Node at, Vector2 offset, bool overrideSorting, int sortingOrder,
        string key = "champions.join.failed.connection")
    {
        var text = Localizer.Localize(maintenance?.GetLocKeyBasedOnMaintenanceStatus(key) ?? key);
        textTweens.ShowText(text, at, offset, overrideSorting, sortingOrder, desiredWidth: 380).Forget();
    }
}
