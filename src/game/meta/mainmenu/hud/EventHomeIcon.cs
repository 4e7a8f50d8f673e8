using System.Globalization;
using Kelbrine.Audio;
using Kelbrine.Server;
using Kelbrine.UI;

namespace Kelbrine.Meta.MainMenu;

/// <summary>
/// What every event's icon on the home screen is made of: its picture, the countdown to the end, the player's rank, and
/// the pop of "+" and the points that a won level brought.
/// </summary>
public sealed class EventHomeIcon : KBRButton
{
    public const float Width = HomeIcons.IconWidth;
    private const float PopSeconds = 0.9f;

    public EventHomeIcon(string art)
    {
        Size = new Vector2(Width, HomeIcons.IconHeight);
        RootPanel = this;
        Picture = Add(Sprite.Icon(art, HomeIcons.PictureSide).At(HomeIcons.PictureCentre));
        var pill = Add(HomeIcons.Pill());
        EndDateCountDownText = pill.Add(HomeIcons.PillLabel());
        FinishedLabelOnTimer = pill.Add(HomeIcons.PillLabel());
        FinishedLabelOnTimer.Active = false;
        FinishedLabelOnTimer.SetWithLocalization("timer.finished");
        EndDateCountDown = new CountDownDisplay(EndDateCountDownText, CountDownDateFormat.TwoDecimalWithPrefixes)
        {
            PrintFinishedWhenTimeIsZero = true,
            FinishedText = FinishedLabelOnTimer,
            FinishedTextLocalizedExternally = true,
        };
        RankBadge = HomeIcons.PlaceBadge(this, new Badge(KitColor.Blue));
        Rank = RankBadge.Label;
        PlayRewardAmount = Add(Texts.Outlined(size: 48).At(0, 24));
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
