/*
 * Shows the outcome of a win streak claim and hands the player's share over. The data object
 * carries the finished claim result; Initialize turns it into faces, counts and texts on the view.
 * A press travels from the button through the view's ConfirmButtonClicked event to ClaimReward,
 * which either explains a failed claim and stays open, or closes the popup and then passes the
 * committed tokens to the hand-over. The popup queue is held during that last part, so no queued
 * popup comes between the close and the reward.
 */
using System.Globalization;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Meta.Shop;
using Kelbrine.Server;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Meta.Events.WinStreak;

/// <summary>The share of a won race's prize, as the claim committed it, and who else won.</summary>
public sealed class WinStreakClaimRewardPopupData(
    WinStreakClaimResult result, List<string>? competitorIds, int competitorCount, Dictionary<string, string> eventAttributes)
    : PopupData("WinStreakClaimRewardPopup")
{
    public WinStreakClaimResult Result { get; } = result;

    /// <summary>
    /// May be null or shorter than the number of winners; a slot without an id shows a built-in
    /// picture.
    /// </summary>
    public List<string>? CompetitorIds { get; } = competitorIds;

    /// <summary>The winners, the player among them; never below one.</summary>
    public int CompetitorCount { get; } = Math.Max(1, competitorCount);

    public Dictionary<string, string> EventAttributes { get; } = eventAttributes;
}

/// <summary>The grand prize, the other winners on their pedestals, the player's face and share, and the claim button.</summary>
public sealed class WinStreakClaimRewardPopupView : PopupView
{
    /// <summary>
    /// Three slots for faces and a last one that carries the count of the remaining winners.
    /// </summary>
    private const int Slots = 4;

    private readonly PopupFrame _frame = new("winstreak.claim.title");
    private readonly List<Node> _profilePictureGameObjects = [];
    private readonly List<ProfilePicturePortrait> _profilePictures = [];
    private readonly Row _winners = new(12);
    private readonly KBRText _more = Texts.Styled(TextStyles.Title, width: 110, height: 70);

    public WinStreakClaimRewardPopupView()
    {
        // The slots are made here rather than in Build, so the winners can be set on them
        // independently of when the layout is built.
        for (var index = 0; index < Slots; index++)
        {
            var portrait = new ProfilePicturePortrait(96);
            _profilePictures.Add(portrait);
            _profilePictureGameObjects.Add(new Node($"Winner{index}").Sized(120, 150).With(
                new Sprite("events/winner-slot", 120, 132).At(0, -8),
                portrait.At(0, 22)));
        }

        _profilePictureGameObjects[^1].Add(_more.At(0, 24)).Active = false;
    }

    /// <summary>
    /// Stands between the button and the popup: Build forwards each click to it, and Dispose drops
    /// its subscribers.
    /// </summary>
    public event Action? ConfirmButtonClicked;

    public KBRText PrizeAreaText { get; } = Texts.Gold(width: 420, height: 96);

    public KBRText RewardText { get; } = Texts.Gold(width: 300, height: 96);

    public KBRText ShareText { get; } = Texts.Body(height: 48);

    public ProfilePicturePortrait MePP { get; } = new(150);

    public TextButton ConfirmButton { get; } = Buttons.Primary("winstreak.claim.button").Named("ClaimButton");

    /// <summary>The winners' slots that are shown.</summary>
    public int ShownWinnerSlots => _profilePictureGameObjects.Count(slot => slot.Active);

    public float WinnersSpacing => _winners.Spacing;

    public void SetPlayerImage(ProfilePictureKey playerProfilePictureKey, string? playerFacebookId) =>
        WinStreakFaces.ShowPlayer(MePP, playerProfilePictureKey, playerFacebookId);

    /// <summary>Up to one slot fewer than there are, and at least two; slots beyond the other winners are hidden.</summary>
    public void SetCompetitorImages(int competitorCount, IReadOnlyList<string>? competitorIds)
    {
        // The count here is of the winners besides the player. With 6 of them, 3 faces are filled,
        // the spacing is 28 - 24 = 4, all 4 slots show, and the last reads +3. With 1, two faces
        // are filled at spacing 12, but only the first slot shows.
        var count = competitorCount < 2 ? 2 : Math.Min(competitorCount, _profilePictures.Count - 1);
        _winners.Spacing = 28 - 8 * count;
        for (var index = 0; index < count; index++)
        {
            // A missing id is passed on as null, which leaves the built-in picture chosen by the
            // index.
            var id = competitorIds is not null && index < competitorIds.Count ? competitorIds[index] : null;
            WinStreakFaces.ShowRival(_profilePictures[index], index, id);
        }

        // Runs over all slots with the true count, not the clamped one, so zero other winners
        // hides the whole row and a repeated call shows slots again that were hidden before.
        for (var index = 0; index < _profilePictureGameObjects.Count; index++)
        {
            _profilePictureGameObjects[index].Active = index < competitorCount;
        }

        // The last slot stands for all the winners that have no slot of their own.
        var more = competitorCount - (_profilePictures.Count - 1);
        (_more.Active, _more.Text, _profilePictures[^1].Active) = (more > 0, $"+{more.ToString(CultureInfo.InvariantCulture)}", more <= 0);
    }

    /// <summary>
    /// Despite its name, shareText is the number of other winners put into the localized line; the
    /// player's share arrives in rewardText.
    /// </summary>
    public void SetRewardText(string totalReward, int shareText, string rewardText)
    {
        PrizeAreaText.Text = totalReward;
        ShareText.Text = Localizer.Localize("winstreak.popup.winners", shareText.ToString(CultureInfo.InvariantCulture)).Text;
        RewardText.Text = rewardText;
    }

    public override void Dispose()
    {
        ConfirmButtonClicked = null;
        base.Dispose();
    }

    protected override Node Build()
    {
        ConfirmButton.Clicked += () => ConfirmButtonClicked?.Invoke();
        foreach (var slot in _profilePictureGameObjects)
        {
            _winners.Add(slot);
        }

        return _frame.With(
            Panels.Inset().With(new Column(4)
            {
                Texts.Heading("winstreak.grandPrize"),
                new Row(12) { Sprite.Icon("resources/coin", 84), PrizeAreaText },
            }),
            ShareText,
            _winners,
            new Row(24)
            {
                MePP,
                new Column(0) { Texts.Caption("winstreak.claim.share", width: 300), new Row(8) { Sprite.Icon("resources/coin", 72), RewardText } },
            },
            ConfirmButton);
    }
}

/// <summary>
/// Shows what the claim committed: the player's share of the prize, already cut when it was committed, so the popup
/// changes no pending reward. Its button hands the share over, flying where the home screen can show it; with nothing
/// owed, it only closes. It pays once, however often it is pressed.
/// </summary>
public sealed class WinStreakClaimRewardPopup(
    PlayerProfileManager playerProfileManager, TextTweenManager textTweenManager, WinStreakManager winStreakManager, PurchaseHandOver handOver)
    : Popup<WinStreakClaimRewardPopupView, WinStreakClaimRewardPopupData>
{
    private const string QueueLock = "ShowWinStreakRewardPopup";
    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("WinStreakClaimRewardPopup");

    /// <summary>
    /// Set on the first press and released only after a failure message has finished. After a
    /// successful claim it stays set, so later presses do nothing.
    /// </summary>
    private bool _claiming;

    public override async Task Initialize(WinStreakClaimRewardPopupView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        view.ConfirmButtonClicked += OnConfirmClicked;
        var player = playerProfileManager.ReadOnlyPlayerMetadata;
        view.SetPlayerImage(player.SelectedProfilePicture, player.FacebookId);
        // The stored count includes the player and is at least 1, so taking the player out gives 0
        // or more.
        view.SetCompetitorImages(Data.CompetitorCount - 1, Data.CompetitorIds);
        // Only the first commit is shown as the share; a null or empty list, as after a failed
        // claim, shows 0.
        var share = Data.Result.CommitIds is [var first, ..] ? first.Data.ResourceData.Value : 0;
        view.SetRewardText(winStreakManager.GetGrandPrizeAsText(), Data.CompetitorCount - 1, share.ToString(CultureInfo.InvariantCulture));
    }

    public override void Dispose()
    {
        // The view can still be null when the popup is disposed before it was given one.
        if (View is not null)
        {
            View.ConfirmButtonClicked -= OnConfirmClicked;
        }

        base.Dispose();
    }

    public void OnConfirmClicked() => ClaimReward().Forget();

    public void SendCloseEvent() => AnalyticsManager.SendAction(EventIdConstants.CloseWinStreakClaimPopup, Data.EventAttributes);

    public async Task ClaimReward()
    {
        if (_claiming || IsDisposed)
        {
            return;
        }

        _claiming = true;
        // The result is fixed when the popup opens, so this branch only explains the failure. The
        // popup stays open, and a new press shows the message again instead of claiming anew.
        if (!Data.Result.ClaimedSuccessfully)
        {
            var key = Data.Result.FailedDueToNetwork ? "champions.join.failed.connection" : "temp.comm.error";
            // Waiting here keeps the flag set while the message is on screen, so repeated presses
            // do not stack messages.
            await textTweenManager.ShowText(Localizer.Localize(key), View.ConfirmButton, new Vector2(0, 1), sortingOrder: 100, desiredWidth: 380);
            _claiming = false;
            return;
        }

        var tokens = Data.Result.CommitIds ?? [];
        // Held from before the close until the hand-over ends, and released by the using block
        // even when something throws; otherwise the next queued popup could open over the flying
        // reward.
        using (PopupManager.HoldQueue(QueueLock))
        {
            SendCloseEvent();
            await PopupManager.Close(this);
            if (tokens.Count > 0)
            {
                try
                {
                    // Runs after the popup has closed, so it is given no cancellation tied to the
                    // popup's life.
                    await handOver.ThroughScene(tokens, CancellationToken.None);
                }
                catch (Exception error) when (error is not OperationCanceledException)
                {
                    // A failed presentation is logged and goes no further, while a cancellation
                    // passes through the filter to the caller.
                    Logger.Warn($"The share could not be shown: {error.Message}");
                }
            }
        }
    }
}
