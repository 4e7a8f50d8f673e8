/*
 * Plays the motions of a jointed figure by name on its skeleton. The one thing remembered between
 * calls is the idle name of the last reaction: Show clears it, BeforeReactionSetup stores it, and
 * PlayIdle prefers it to the item's own idle. Appearance, reaction and departure play once, and
 * WaitToFinishAnimation then calls SetDefault. The two sealed classes share all of this and differ
 * only in the layer on which the figure is drawn.
 */
using Kelbrine.Foundation;

namespace Kelbrine.Meta.Episodes;

/// <summary>An item that plays its motions by name. An empty name means that it has no such motion.</summary>
public abstract class SkeletalSceneItem(SkeletonAnimation skeleton) : BaseEpisodeSceneItem
{
    /// <summary>
    /// Null means that the item's own idle is used. A reaction whose state names no idle sets this
    /// back to null, so the idle of an earlier reaction does not outlast it.
    /// </summary>
    private string? _reactedIdleKey;

    public float BeforeAppearDelayInSeconds { get; init; } = 0.1f;

    public string AppearAnimationKey { get; init; } = AnimationConstants.Appear;

    public string IdleAnimationKey { get; init; } = AnimationConstants.Idle;

    public string DisappearAnimationKey { get; init; } = AnimationConstants.Disappear;

    public IReadOnlyList<ReactionStates<string>> ReactionStates { get; init; } = [];

    public Action? OnAppearEvent { get; init; }

    public Action? BeforeAppearEvent { get; init; }

    public Action? BeforeAppearEventDelayed { get; init; }

    public override Task Show(bool isImmediate, bool completeAllMode, CancellationToken token)
    {
        // Cleared before the base runs, so that an idle started during this appearance is the
        // item's own.
        _reactedIdleKey = null;
        return base.Show(isImmediate, completeAllMode, token);
    }

    // A figure that is on show goes back to its idle at once, without the machinery of a wait, as it does after every clip.
    protected override Task SetIdleAnimation(CancellationToken token)
    {
        if (!skeleton.IsValid)
        {
            return IdleOnceValid(token);
        }

        PlayIdle();
        return Task.CompletedTask;
    }

    private async Task IdleOnceValid(CancellationToken token)
    {
        // Destruction ends the wait too; a figure destroyed before it became valid would otherwise
        // keep it going until the token is cancelled.
        await Wait.Until(() => skeleton.IsValid || IsDestroyed, token);
        PlayIdle();
    }

    /// <summary>
    /// The name is read at the moment of playing, so a reaction set up during the wait in
    /// IdleOnceValid already counts.
    /// </summary>
    private void PlayIdle() => skeleton.Play(_reactedIdleKey ?? IdleAnimationKey, loop: true);

    protected override bool HasAppearAnimation() => AppearAnimationKey.Length > 0;

    protected override float GetAppearAnimationDuration() => skeleton.DurationOf(AppearAnimationKey);

    protected override async Task BeforeAppearSetup(bool completeAllMode, CancellationToken token)
    {
        // The two events frame the first pause. With the default 0.1 s and an appear delay of 0.4
        // s, the second event comes after 0.1 s and the setup ends after 0.5 s.
        BeforeAppearEvent?.Invoke();
        await Pause(BeforeAppearDelayInSeconds, token);
        BeforeAppearEventDelayed?.Invoke();
        await Pause(AppearDelayInSeconds, token);
    }

    protected override void SetAppearAnimation()
    {
        OnAppearEvent?.Invoke();
        skeleton.Play(AppearAnimationKey, loop: false);
    }

    protected override bool HasDisappearAnimation() => DisappearAnimationKey.Length > 0;

    protected override float GetDisappearAnimationDuration() => skeleton.DurationOf(DisappearAnimationKey);

    protected override void SetDisappearAnimation() => skeleton.Play(DisappearAnimationKey, loop: false);

    /// <summary>
    /// Null and empty both mean no reaction. The two methods that use the name with a
    /// null-forgiving mark rely on this having been asked first.
    /// </summary>
    protected override bool HasReactionAnimation(int stateIndex) =>
        !string.IsNullOrEmpty(ReactionStates[stateIndex].ReactionAnimationState);

    protected override float GetReactionAnimationDuration(int stateIndex) =>
        skeleton.DurationOf(ReactionStates[stateIndex].ReactionAnimationState!);

    protected override Task BeforeReactionSetup(int stateIndex, bool isImmediate, CancellationToken token)
    {
        var state = ReactionStates[stateIndex];
        // Stored before the pause, so an idle started during the delay is already the new one. It
        // is also stored for a state that has an idle but no reaction motion.
        _reactedIdleKey = state.IdleAnimationState;
        return Pause(isImmediate ? 0 : state.DelayBeforeReaction, token);
    }

    protected override void SetReactionAnimation(int stateIndex) =>
        skeleton.Play(ReactionStates[stateIndex].ReactionAnimationState!, loop: false);

    protected override async Task WaitToFinishAnimation(float animDuration, bool setVisible, CancellationToken token)
    {
        await base.WaitToFinishAnimation(animDuration, setVisible, token);
        SetDefault(token);
    }
}

/// <summary>A jointed figure in the scene.</summary>
public sealed class RiggedEpisodeSceneItem(SkeletonAnimation skeletonAnimation) : SkeletalSceneItem(skeletonAnimation);

/// <summary>A jointed figure that is drawn with the UI, in front of the whole scene and behind the HUD.</summary>
public sealed class UIRiggedEpisodeSceneItem(SkeletonAnimation skeletonGraphic) : SkeletalSceneItem(skeletonGraphic)
{
    private static readonly DrawLayer Layer = new("EpisodeCanvas", DrawLayer.UI.Rank - 1);

    protected override void OnCreate() => Node.SortingLayer = Layer;
}
