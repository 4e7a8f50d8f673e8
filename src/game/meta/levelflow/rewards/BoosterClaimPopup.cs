/*
 * Presents one newly unlocked booster with its picture, name, description and count. The popup
 * passes the index from its data to LoadVisualItem, which picks the picture and starts the
 * entrance, and then fills in the texts. Nothing is added to the inventory here; the claim button
 * only reports back and closes.
 */
using Kelbrine.Audio;
using Kelbrine.Config;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Meta.LevelFlow;

/// <summary>A new booster in the spotlight, with what it does.</summary>
public sealed class BoosterClaimPopupView : PopupView
{
    /// <summary>
    /// The position in this list is the booster index that the popup data carries, so reordering it
    /// would pair a booster's texts with another one's picture.
    /// </summary>
    private static readonly ResourceType[] Boosters =
    [
        ResourceType.BoosterHammer, ResourceType.BoosterHorizontal, ResourceType.BoosterVertical, ResourceType.BoosterShuffle,
    ];

    private readonly PopupFrame _frame = new();
    private readonly HeroPicture _visual = Pictures.Hero(null, 272);
    private readonly ParticleEmitter _confetti = Flourishes.Confetti();

    public KBRText TitleText => _frame.Title;
    public KBRText BoosterNameText { get; } = Texts.Heading();
    public KBRText MessageText { get; } = Texts.Body(width: PopupFrame.ContentWidth - 48);
    public KBRText RewardAmountText { get; } = Texts.Gold(width: 200);
    public TextButton BuyButton { get; } = Buttons.Primary("popup.rewardClaim.button").Named("ClaimButton");

    public Sprite RewardImageReference => _visual.Picture;

    public void LoadVisualItem(int boosterIndex)
    {
        // Both checks come before any change to the view: with four boosters, 0 to 3 pass, while
        // -1 and 4 throw.
        ArgumentOutOfRangeException.ThrowIfNegative(boosterIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(boosterIndex, Boosters.Length);
        RewardImageReference.Key = Boosters[boosterIndex].IconKey();
        // The confetti waits for the picture's entrance to complete.
        _visual.PopIn(0.2f).OnComplete(_confetti.Play);
        RewardAmountText.PopIn(0.45f);
    }

    protected override Node Build() => _frame.With(
        new Node("Booster") { _visual, Flourishes.Twinkles(360), RewardAmountText.At(184, -104), _confetti }.Sized(560, 336),
        Panels.Inset().With(BoosterNameText.Sized(600, 56), MessageText),
        BuyButton);

    protected override void Initialize() => AudioManager.PlayFx(SoundEffects.PlaySfxUIRewardClaimUnlock);
}

/// <summary>Announces a booster that has been unlocked. The boosters are the player's already.</summary>
public sealed class BoosterClaimPopup : Popup<BoosterClaimPopupView, BoosterClaimPopupData>
{
    public override async Task Initialize(BoosterClaimPopupView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        view.LoadVisualItem(Data.RewardedBoosterIndex);
        view.TitleText.SetWithLocalization(Data.Title);
        view.BoosterNameText.SetWithLocalization(Data.BoosterName);
        view.MessageText.SetWithLocalization(Data.Message);
        // Shown as a multiplier, so a count of 3 reads "x3".
        view.RewardAmountText.Text = $"x{Data.RewardedBoosterCount}";
        // The button shares the handler of a tap outside, so either way of leaving counts as the
        // claim.
        view.BuyButton.Clicked += OnTapOutside;
    }

    protected override void OnTapOutside()
    {
        // Invoked before closing, and skipped when the caller gave no callback.
        Data.OnClaim?.Invoke();
        Close();
    }
}
