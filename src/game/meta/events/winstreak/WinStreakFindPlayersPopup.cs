/*
 * Runs the show between joining the win streak and its race, and the popup that stands in during
 * the cool-down. For the search, the popup's Initialize wires the view's events, fills in the
 * prize and faces, then starts the count, which waits for PlayAppear to finish. A tap goes from
 * the view to the popup and back to the view for the closing animation, whose end closes the popup
 * and queues the rank popup. The cool-down popup fills in a timer and the prize once, and its
 * buttons and a tap outside lead to one handler.
 */
using System.Globalization;
using Kelbrine.Audio;
using Kelbrine.Economy;
using Kelbrine.Server;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Meta.Events.WinStreak;

/// <summary>The search for opponents that follows a join.</summary>
public sealed class WinStreakFindPlayersPopupData() : PopupData("WinStreakFindPlayersPopup");

/// <summary>The count up to 100 players, their faces popping up one by one, the grand prize, and the way on.</summary>
public sealed class WinStreakFindPlayersPopupView : PopupView
{
    /// <summary>
    /// Both the end of the count and the number that the faces are spread over, so a change here
    /// also moves the moment at which each face appears.
    /// </summary>
    public const int Players = 100;
    private const int AvatarCount = 8;
    private const float AvatarSide = 120;

    private readonly PopupFrame _frame = new("winstreak.findPlayers.title");
    private readonly List<ProfilePicturePortrait> _profilePictures = [];
    /// <summary>
    /// Null until the popup has appeared; kept so that Dispose can stop a count that is still
    /// running.
    /// </summary>
    private Sequence? _remainingPlayersTextTween;
    private bool _appeared;

    public WinStreakFindPlayersPopupView()
    {
        for (var index = 0; index < AvatarCount; index++)
        {
            _profilePictures.Add(new ProfilePicturePortrait(AvatarSide) { Name = $"Competitor{index}" });
        }

        TapToContinueButton.Active = false;
    }

    public event Action? ConfirmButtonClicked;

    public event Action? CloseAnimComplete;

    public ProfilePicturePortrait MePP { get; } = new(150);

    public KBRText RemainingPlayersText { get; } = Texts.Gold(width: 360, height: 96);

    public KBRText PrizeAreaText { get; } = Texts.Gold(width: 360, height: 88);

    public TextButton TapToContinueButton { get; } = Buttons.Primary("winstreak.tapToContinue").Named("TapToContinueButton");

    /// <summary>How long the count runs.</summary>
    public float RemainingPlayersTextAnimDuration { get; init; } = 2;

    /// <summary>A pause that runs beside the count, so that the sequence lasts at least this long.</summary>
    public float TextAnimDelay { get; init; } = 1;

    public IReadOnlyList<ProfilePicturePortrait> ProfilePictures => _profilePictures;

    /// <summary>How many faces have popped up; they appear in order.</summary>
    public int ShownAvatars => _profilePictures.Count(picture => picture.Active);

    public void SetRewardText(string totalReward) => PrizeAreaText.Text = totalReward;

    public void SetPictures(IReadOnlyList<string>? randomCompetitorIds, ProfilePictureKey playerProfilePictureKey, string? playerFacebookId)
    {
        WinStreakFaces.ShowPlayer(MePP, playerProfilePictureKey, playerFacebookId);
        for (var index = 0; index < _profilePictures.Count; index++)
        {
            // Ids are reused when there are fewer of them than faces: with 5 ids, faces 5, 6 and 7
            // take ids 0, 1 and 2. A null or empty list gives each face the empty id, which also
            // avoids a modulo by zero.
            var id = randomCompetitorIds is { Count: > 0 } ids ? ids[index % ids.Count] : "";
            WinStreakFaces.ShowRival(_profilePictures[index], index, id);
        }
    }

    /// <summary>Counts to 100 once the popup has appeared, showing each face in its turn, then offers the way on.</summary>
    public async Task SetTextAnimation(CancellationToken cancellationToken)
    {
        // Initialize starts this method without waiting for the appear animation, so without this
        // line the count could run before the popup is fully open.
        await Wait.Until(() => _appeared, cancellationToken);
        var (lastVibration, lastAvatarIndex) = (0, 0);
        VibrationManager.Vibrate(VibrationType.InGame);
        var count = Tween.To(0, Players, RemainingPlayersTextAnimDuration, value =>
        {
            var shown = (int)value;
            RemainingPlayersText.Text = $"{shown.ToString(CultureInfo.InvariantCulture)}/{Players}";
            // The mark rises by 10 once per update, so an update gives one pulse at most. A slow
            // frame that jumps from 9 to 35 pulses once, and the next two updates make up for 20
            // and 30.
            if (shown >= lastVibration + 10)
            {
                lastVibration += 10;
                VibrationManager.Vibrate(VibrationType.InGame);
            }

            // Walks through the numbers up to the shown count, so that a slow frame which leaps
            // over several faces still shows them all. The start is the last face's index, which
            // is never beyond the last number visited; the repeated steps meet only active faces
            // and do nothing.
            for (var i = lastAvatarIndex; i < shown; i++)
            {
                // Each face covers 100 / 8 = 12.5 players: i = 12 gives 0.96 and so face 0, i = 13
                // gives 1.04 and so face 1, which therefore appears once the text reads 14. Face 7
                // begins at i = 88.
                var avatar = (int)(i / (Players / (float)_profilePictures.Count));
                if (avatar >= _profilePictures.Count)
                {
                    break;
                }

                if (!_profilePictures[avatar].Active)
                {
                    // This flag limits the pop and the sound to one per face, and is also what
                    // ShownAvatars counts.
                    _profilePictures[avatar].Active = true;
                    _profilePictures[avatar].Scaled(0.3f).ScaleTo(1, 0.25f).Eased(Ease.OutBack);
                    AudioManager.PlayFx(SoundEffects.PlaySfxUIEventsRewardsStart);
                }

                lastAvatarIndex = avatar;
            }
        });
        // The empty delay is inserted at 0, beside the count and not after it, so the longer of
        // the two sets the length: 2 seconds with the default 2 and 1.
        _remainingPlayersTextTween = new Sequence().Append(count).Insert(0, Tween.After(TextAnimDelay, () => { })).For(this);
        // A cancelled wait throws here, so the button stays hidden and unwired.
        await _remainingPlayersTextTween.WaitAsync(cancellationToken);
        TapToContinueButton.Active = true;
        // Wired only now, so the method must run once per view; a second run would raise
        // ConfirmButtonClicked twice for one tap.
        TapToContinueButton.Clicked += () => ConfirmButtonClicked?.Invoke();
        RemainingPlayersText.PunchScale(0.2f, 0.4f);
        TapToContinueButton.Scaled(0.6f).ScaleTo(1, 0.3f).Eased(Ease.OutBack);
    }

    /// <summary>The closing: the faces gather and the panel folds away, then the race is shown.</summary>
    public void SetAnimatorTapped()
    {
        // Comes before the animation, so that another tap cannot start a second closing and raise
        // CloseAnimComplete again.
        TapToContinueButton.Interactable = false;
        // The frame swells for 0.12 seconds, then shrinks and fades together for 0.25, so
        // CloseAnimComplete comes about 0.37 seconds after the tap.
        new Sequence()
            .Append(_frame.ScaleTo(1.06f, 0.12f).Eased(Ease.OutQuad))
            .Append(_frame.ScaleTo(0.4f, 0.25f).Eased(Ease.InBack))
            .Join(_frame.FadeTo(0, 0.25f))
            .Append(() => CloseAnimComplete?.Invoke())
            .For(this);
    }

    public override async Task PlayAppear(bool isImmediate)
    {
        await base.PlayAppear(isImmediate);
        // Set after the base call has finished, as this releases the count waiting in
        // SetTextAnimation.
        _appeared = true;
    }

    public override void Dispose()
    {
        // Stopped first, so that the count's callback does not go on changing the text and faces
        // of a view being disposed.
        _remainingPlayersTextTween?.Kill();
        ConfirmButtonClicked = null;
        base.Dispose();
    }

    protected override Node Build()
    {
        RemainingPlayersText.Text = $"0/{Players}";
        var faces = new Grid(4, new Vector2(AvatarSide), new Vector2(20));
        foreach (var picture in _profilePictures)
        {
            picture.Active = false;
            // The slot, not the picture, is the grid's child, so the grid holds all its places
            // while the faces are still hidden.
            faces.Add(new Node("Slot").Sized(AvatarSide, AvatarSide).With(picture));
        }

        return _frame.With(
            new Node("Search").Sized(PopupFrame.ContentWidth, 260).With(
                Sprite.Icon("events/find-players", 260),
                MePP.At(0, -8)),
            Texts.Body("winstreak.findPlayers.searching", height: 48),
            RemainingPlayersText,
            faces,
            Panels.Inset().With(new Column(4)
            {
                Texts.Heading("winstreak.grandPrize"),
                new Row(12) { Sprite.Icon("resources/coin", 76), PrizeAreaText },
            }),
            new Node("TapToContinue").Sized(Buttons.Width, Buttons.Height).With(TapToContinueButton));
    }
}

/// <summary>Plays the search, and hands over to the race when the player taps on.</summary>
public sealed class WinStreakFindPlayersPopup(WinStreakManager winStreakLevelManager, PlayerProfileManager playerProfileManager)
    : Popup<WinStreakFindPlayersPopupView, WinStreakFindPlayersPopupData>
{
    public override async Task Initialize(WinStreakFindPlayersPopupView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        view.ConfirmButtonClicked += OnConfirmClicked;
        view.CloseAnimComplete += ClosePopup;
        view.SetRewardText(winStreakLevelManager.GetGrandPrizeAsText());
        var player = playerProfileManager.ReadOnlyPlayerMetadata;
        view.SetPictures(winStreakLevelManager.GetRandomCompetitors(), player.SelectedProfilePicture, player.FacebookId);
        // Not awaited: the count ends only after the appear animation, and waiting for it would
        // hold Initialize back until then.
        view.SetTextAnimation(cancellationToken).Forget();
    }

    public override void Dispose()
    {
        // Covers a popup that is disposed while it has no view.
        if (View is not null)
        {
            View.ConfirmButtonClicked -= OnConfirmClicked;
            View.CloseAnimComplete -= ClosePopup;
        }

        base.Dispose();
    }

    public void OnConfirmClicked() => View.SetAnimatorTapped();

    /// <summary>
    /// Reached from the end of the closing animation, not from the tap itself. The close is not
    /// awaited, so the rank popup is queued without waiting for it to finish.
    /// </summary>
    public void ClosePopup()
    {
        PopupManager.Close(this).Forget();
        PopupManager.Queue(
            new WinStreakRankPopupData(forClaim: false, playAnimationSequence: false),
            position: QueuePosition.MoveToFrontOnInsertOnly,
            screenAnchor: ScreenAnchor.MainMenuHome);
    }
}

/// <summary>What the icon shows instead of the welcome during the cool-down after a claim.</summary>
public sealed class WinStreakCooldownPopupData() : PopupData("WinStreakCooldownPopup");

/// <summary>The picture of the rest, the grand prize of the next race and the time until it may be joined.</summary>
public sealed class WinStreakCooldownPopupView : PopupView
{
    private readonly PopupFrame _frame;

    /// <summary>
    /// The frame needs CloseButton, which a field initializer may not read; by the time the
    /// constructor body runs, the property has its value.
    /// </summary>
    public WinStreakCooldownPopupView() => _frame = new PopupFrame("winstreak.cooldown.title", CloseButton);

    public event Action? CloseButtonClicked;

    public event Action? ConfirmButtonClicked;

    public KBRButton CloseButton { get; } = Buttons.Close();

    public TextButton ConfirmButton { get; } = Buttons.Primary("ok").Named("ConfirmButton");

    public KBRText GrandPrize { get; } = Texts.Gold(width: 360, height: 88);

    public TimerPill CountDownDisplay { get; } = new();

    public void SetTimer(float seconds)
    {
        CountDownDisplay.Display.SetCountDown(seconds);
        CountDownDisplay.Display.SetDisplayActive(true);
    }

    protected override Node Build()
    {
        // These handlers are added on each run, so Build must run once per view, or one press
        // would raise its event twice.
        CloseButton.Clicked += () => CloseButtonClicked?.Invoke();
        ConfirmButton.Clicked += () => ConfirmButtonClicked?.Invoke();
        return _frame.With(
            Pictures.Hero("events/cooldown", 240),
            Texts.Body("winstreak.cooldown.rule", height: 96),
            CountDownDisplay,
            Panels.Inset().With(new Column(4)
            {
                Texts.Heading("winstreak.grandPrize"),
                new Row(12) { Sprite.Icon("resources/coin", 76), GrandPrize },
            }),
            ConfirmButton);
    }
}

/// <summary>Counts down the cool-down, or the event when none runs, and closes on any button.</summary>
public sealed class WinStreakCooldownPopup(WinStreakManager winStreakLevelManager)
    : Popup<WinStreakCooldownPopupView, WinStreakCooldownPopupData>
{
    public override async Task Initialize(WinStreakCooldownPopupView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        view.CloseButtonClicked += OnCloseClicked;
        view.ConfirmButtonClicked += OnCloseClicked;
        // Read once, at opening; the popup does not refresh the time afterwards.
        view.SetTimer(winStreakLevelManager.IsInCoolDownSession() ? winStreakLevelManager.GetCoolDownTimeInSeconds() : winStreakLevelManager.SecondsLeft());
        view.GrandPrize.Text = winStreakLevelManager.GetGrandPrizeAsText();
    }

    public override void Dispose()
    {
        if (View is not null)
        {
            View.CloseButtonClicked -= OnCloseClicked;
            View.ConfirmButtonClicked -= OnCloseClicked;
        }

        base.Dispose();
    }

    protected override void OnTapOutside() => OnCloseClicked();

    public void OnCloseClicked()
    {
        PopupManager.Close(this).Forget();
        AnalyticsManager.SendAction(EventIdConstants.CloseWinStreakJoinPopup);
    }
}
