using Kelbrine.Audio;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.UI;

namespace Kelbrine.Meta.Episodes;

/// <summary>The reel between two episodes: a press of its red button spins the titles until it lands on the next one.</summary>
public sealed class EpisodeTransitionView : Node, IDisposable
{
    private const string Pressed = "Pressed";
    private const float DelayForButton = 1;
    private const float SlowDownRatio = 8;
    private const float Duration = 0.5f;
    private const int AmountOfLoops = 5;

    // In slot distances: how far the reel draws back before it spins, and how far the last title runs past the middle.
    private const float WindUp = 0.25f;
    private const float Overshoot = 0.35f;
    private const float Lift = 2000;

    // Where a title enters, where it is read, and where the primary text is left after the landing; the mask shows one slot.
    private const float TopInitPosition = 200;
    private const float MiddleStartPosition = 0;
    private const float NextDestinationPosition = 0;
    private const float Slot = TopInitPosition - MiddleStartPosition;

    private static readonly Vector2 Parked = new(0, -Lift);

    private readonly KBRText _text = Title();
    private readonly KBRText _secondaryText = Title();
    private readonly Node _redButtonContainer;
    private readonly Animator _animator;
    private readonly Animator _buttonAnimator;
    private readonly Signal _pressed = new();
    private List<string> _titles = [];
    private int _lastTitleIndex;
    private Tween? _sequence;

    public EpisodeTransitionView()
    {
        var window = new Mask { CornerRadius = 24 }.Sized(620, Slot).With(_text, _secondaryText);
        var reel = new Sprite(Art("reel")).At(0, 216).With(window);
        var cap = new Sprite(Art("button")).At(0, 70);
        var glow = new Sprite("fx/glow", 560, 460) { Tint = Palette.Yellow.Light }.At(0, 30).Faded(0);
        RedButton = new KBRButton { IsMuted = true, PressedScale = 1, Name = nameof(RedButton) }.Sized(360, 340)
            .With(new Sprite(Art("button-base")).At(0, -30), cap);
        RedButton.Clicked += _pressed.Set;
        _redButtonContainer = new Node("RedButtonContainer") { glow, RedButton }.At(0, -250).Inactive();
        this.Sorted(DrawLayer.UI, UiOrder.AboveHud).At(Parked).With(reel, _redButtonContainer);

        _animator = AddComponent(new Animator()
            .State("Arrive", new Clip().Scale(reel, (0, 0), (0.5f, 1, Ease.OutBack)))
            .State(AnimationConstants.Appear, new Clip()
            .Scale(_redButtonContainer, (0, 0), (0.4f, 1, Ease.OutBack)), then: "Beckon")
            .State("Beckon", new Clip().Fade(glow, (0, 0.2f), (0.6f, 0.9f), (1.2f, 0.2f)).Loop())
            .State(AnimationConstants.Disappear, new Clip().Scale(_redButtonContainer, (0.4f, 1), (0.8f, 0, Ease.InBack))));
        _buttonAnimator = RedButton.AddComponent(new Animator()
            .State(AnimationConstants.Idle, new Clip().MoveY(cap, (0, 0), (0.6f, 8), (1.2f, 0)).Loop())
            .State(Pressed, new Clip().MoveY(cap, (0, 0), (0.08f, -30))));
    }

    public KBRButton RedButton { get; }

    /// <summary>True once the button has been pressed and the reel has landed.</summary>
    public bool RedButtonClicked { get; set; }

    /// <summary>Completes when the button is offered.</summary>
    /// <param name="titleKeys">The titles that spin past.</param>
    public async Task Initialize(IReadOnlyList<string> titleKeys, EpisodeData nextEpisode, CancellationToken token)
    {
        RedButtonClicked = _redButtonContainer.Active = false;
        // Up from where it waits, and not up again from wherever it was: the transition scene is kept for the next time.
        Position = Parked + new Vector2(0, Lift);
        _titles = [.. titleKeys.Select(key => Localizer.Localize(key).Text)];
        _text.At(0, 0).SetWithLocalization("popup.story.episode-completed");
        ShowAnotherTitle(_secondaryText, TopInitPosition);
        await Wait.Seconds(DelayForButton, token);

        _redButtonContainer.Active = RedButton.Interactable = true;
        _animator.SetTrigger(AnimationConstants.Appear);
        _pressed.Reset();
        SpinWhenPressed(nextEpisode, token).Forget();
    }

    public void Clear() =>
        (_text.Position, _secondaryText.Position) = (_text.Position with { Y = NextDestinationPosition }, _secondaryText.Position with { Y = TopInitPosition });

    public void Dispose()
    {
        _animator.ResetTrigger(AnimationConstants.Appear);
        _animator.ResetTrigger(AnimationConstants.Disappear);
        _sequence?.Kill();
    }

    private static string Art(string name) => EpisodeFiles.ArtKey(EpisodeFiles.Transition, name);

    private static KBRText Title() => Texts.Styled(TextStyles.Heading with { Size = 68 }, width: 560, height: 170);

    private async Task SpinWhenPressed(EpisodeData nextEpisode, CancellationToken token)
    {
        await _pressed.WaitAsync(token);
        AudioManager.PlayFx(Audio.Episodes.PLAY_ZID_EP_ZERO_TRANSITION_END);
        _buttonAnimator.SetTrigger(Pressed);
        RedButton.Interactable = false;
        _animator.SetTrigger(AnimationConstants.Disappear);
        AnalyticsManager.SendAction(EventIdConstants.ClickRedButtonOnStoryTransition);

        // The slots: where a title enters, where it is read, and where it leaves.
        var (top, middle) = (TopInitPosition, MiddleStartPosition);
        var distance = MathF.Abs(middle - top);
        var bottom = middle - distance;
        await Roll(middle + (WindUp * distance), top + (WindUp * distance), 3 * Duration, token);
        await Roll(middle, top, Duration, token);
        for (var loop = 0; loop < AmountOfLoops; loop++)
        {
            // Each loop runs slower than the one before it: with five, at 1.2, 1, 0.8, 0.6 and 0.4 times the step's speed.
            var seconds = Duration / ((float)(AmountOfLoops - loop + 1) / AmountOfLoops);
            await Roll(bottom, middle, seconds, token);
            ShowAnotherTitle(_text, top);
            await Roll(middle, bottom, seconds, token);
            ShowAnotherTitle(_secondaryText, top);
        }

        _secondaryText.SetWithLocalization(nextEpisode.Title);
        await Roll(bottom - (Overshoot * distance), middle - (Overshoot * distance), SlowDownRatio * Duration, token);
        await Roll(bottom, middle, 2 * Duration, token);
        RedButtonClicked = true;
    }

    private Task Roll(float primary, float secondary, float seconds, CancellationToken token)
    {
        _sequence = new Sequence().For(this).Append(_text.MoveYTo(primary, seconds)).Join(_secondaryText.MoveYTo(secondary, seconds));
        return _sequence.WaitAsync(token);
    }

    /// <summary>Puts a text in the top slot, with any title but the one drawn last, unless that is the only one.</summary>
    private void ShowAnotherTitle(KBRText text, float top)
    {
        _lastTitleIndex = (_lastTitleIndex + Rng.Effects.Range(1, Math.Max(2, _titles.Count))) % _titles.Count;
        text.Position = text.Position with { Y = top };
        text.Text = _titles[_lastTitleIndex];
    }
}
