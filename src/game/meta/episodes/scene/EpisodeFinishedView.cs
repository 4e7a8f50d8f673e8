/*
 * Runs the celebration from entrance to exit. Initialize stretches and activates the view, then
 * Show loads the confetti, reveals the prepared celebration, holds it for a few seconds, triggers
 * the exit on the collected animators and deactivates the view. The confetti has a longer life
 * than that, so the owner must also call KillParticleIfAlive to fade and release it.
 */
using Kelbrine.Audio;
using Kelbrine.Foundation;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Meta.Episodes;

/// <summary>The celebration of a finished episode: the children cheer on a little stage under a ribbon, in confetti.</summary>
public sealed class EpisodeFinishedView : Node
{
    public const string ConfettiAddress = "EpisodeConfetti";

    private const float TimeToDisappear = 4;
    /// <summary>
    /// Serves as both the length of the shrinking clip and the wait before closing. Keep the two
    /// equal, or the view closes mid-animation or lingers empty.
    /// </summary>
    private const float ExitDelay = 0.3f;
    private const float TimeToKillConfetti = 0.5f;

    private readonly Node _celebration;
    private readonly List<Animator> _animators = [];
    private Node? _confetti;

    public EpisodeFinishedView()
    {
        var banner = new Node("Banner")
        {
            Pictures.Rays(760).At(0, 90),
            Sprite.Icon("resources/star", 170).At(-200, 130).Rotated(16),
            Sprite.Icon("resources/star", 170).At(200, 130).Rotated(-16),
            Sprite.Icon("resources/star", 250).At(0, 180),
            new Ribbon("popup.story.episode-completed", 720, PopupTheme.Champions).Scaled(1.1f),
        };
        _celebration = Add(new Node("Celebration").Inactive().With(
            Entering(new Sprite("fx/glow", 1100, 1100) { Tint = Palette.Purple.Base.WithAlpha(0.7f) }.At(0, -180), 0.1f),
            Entering(banner.At(0, 330), 0),
            Entering(new Sprite("pictures/celebration-stage", 820, 255).At(0, -444), 0.15f),
            Entering(Cheering(NarrativeNodeId.Girl).At(-170, -440), 0.25f),
            Entering(Cheering(NarrativeNodeId.Boy).At(170, -440), 0.45f)));
        SortingOrder = UiOrder.AboveHud;
    }

    /// <summary>What is stacked over the episode's scene.</summary>
    public Node EpisodeFinishedCamera => this;

    public void Initialize() => this.Stretched().Active = true;

    /// <summary>Completes when the view has closed. The confetti goes on until it is killed.</summary>
    public async Task Show(CancellationToken token)
    {
        // The confetti goes into the parent, not this view, so deactivating the view leaves it
        // visible. The view should therefore already be in the tree. The celebration is revealed
        // only after this load, so the four seconds do not include loading time.
        _confetti = await AddressableWrapper.InstantiateAssetAsync<Node>(ConfettiAddress, Parent, token);
        AudioManager.PlayFx(SoundEffects.PlaySfxCelebrationEpisodeCompleteIntro);
        _celebration.Active = true;
        await Wait.Seconds(TimeToDisappear, token);
        _animators.ForEach(animator => animator.SetTrigger(AnimationConstants.Disappear));
        AudioManager.PlayFx(SoundEffects.PlaySfxCelebrationEpisodeCompleteOutro);
        await Wait.Seconds(ExitDelay, token);
        ClosePopup();
    }

    public void ClosePopup() => Active = false;

    public void KillParticleIfAlive()
    {
        // Covers both a confetti that was never loaded and one already destroyed with its parent.
        if (_confetti is { IsDestroyed: false } confetti)
        {
            confetti.FadeTo(0, TimeToKillConfetti).OnComplete(() => AddressableWrapper.ReleaseInstance(confetti));
        }

        // Cleared at once, while the fade still holds its own reference, so a second call during
        // the half second does not release the instance twice.
        _confetti = null;
    }

    private static Node Cheering(NarrativeNodeId who)
    {
        var child = new Node(who.ToNodeIdString()).Scaled(1.75f);
        var cheer = Cast.Dress(child, who, new Dictionary<string, ItemEntry>(), new ScenePieces(""))[Cast.Cheer];
        return child.With(new ClipPlayer { AutoPlay = cheer.Clip.Loop() });
    }

    private Node Entering(Node node, float delay)
    {
        // The delay staggers only the entrance: at 0.45 the boy starts last and reaches full size
        // at 0.9. The exit has no delay, so all parts shrink together. A part added without this
        // method would miss the exit trigger.
        _animators.Add(node.AddComponent(new Animator()
            .State(AnimationConstants.Appear, new Clip().Scale(node, (delay, 0), (delay + 0.45f, 1, Ease.OutBack)))
            .State(AnimationConstants.Disappear, new Clip().Scale(node, (0, 1), (ExitDelay, 0, Ease.InBack)))));
        return node;
    }
}
