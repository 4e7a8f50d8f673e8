/*
 * Runs a scene item on an animator whose four named states get their clips at run time. The
 * overrides answer whether a motion exists, how long it lasts and how it starts, and each start
 * goes through Fire, which first fills the animator if that is still empty. A reaction writes its
 * own clip into the Reaction state and may write a new one into the Idle state. The animator
 * itself therefore holds which idle the item now rests in.
 */
using Kelbrine.Foundation;

namespace Kelbrine.Meta.Episodes;

/// <summary>An item run by an animator of four states, whose idle and reaction clips its reactions replace.</summary>
public sealed class MeshEpisodeSceneItem(Animator animator) : BaseEpisodeSceneItem
{
    private const string AppearAnimationKey = AnimationConstants.Appear;
    private const string IdleAnimationKey = AnimationConstants.Idle;
    private const string DisappearAnimationKey = AnimationConstants.Disappear;
    private const string ReactionAnimationKey = "Reaction";

    /// <summary>
    /// Fire clears all of these before it sets one. A trigger missing from the list could stay
    /// pending and take effect after a later one.
    /// </summary>
    private static readonly string[] Triggers =
        [AppearAnimationKey, IdleAnimationKey, DisappearAnimationKey, ReactionAnimationKey];

    public Clip? AppearAnimationClip { get; init; }

    public Clip? IdleAnimationClip { get; init; }

    public Clip? DisappearAnimationClip { get; init; }

    public Clip? ReactionAnimationClip { get; init; }

    public IReadOnlyList<ReactionStates<Clip>> ReactionStates { get; init; } = [];

    public float TransitionToReactionDuration { get; init; } = 0.5f;

    public Action? OnIdleEvent { get; init; }

    protected override Task SetIdleAnimation(CancellationToken token)
    {
        Fire(IdleAnimationKey);
        // Raised on each return to idle through this method, but not when BeforeReactionSetup
        // fires the idle trigger directly.
        OnIdleEvent?.Invoke();
        return Task.CompletedTask;
    }

    protected override bool HasAppearAnimation() => AppearAnimationClip is not null;

    protected override float GetAppearAnimationDuration() => (ReactionAnimationClip ?? AppearAnimationClip!).Duration;

    protected override async Task BeforeAppearSetup(bool completeAllMode, CancellationToken token)
    {
        await base.BeforeAppearSetup(completeAllMode, token);
        await Wait.NextFrame(token);
        // The choice counts only while the animator has no Idle state. On a later appearance the
        // clips stay as they are, including those that reactions have written since.
        SetOverrideAnimator(skipReaction: completeAllMode && SkipReactionOnCompleteAll);
        await Wait.NextFrame(token);
    }

    protected override void SetAppearAnimation() => Fire(AppearAnimationKey);

    protected override bool HasDisappearAnimation() => DisappearAnimationClip is not null;

    protected override float GetDisappearAnimationDuration() => DisappearAnimationClip!.Duration;

    protected override void SetDisappearAnimation() => Fire(DisappearAnimationKey);

    protected override bool HasReactionAnimation(int stateIndex) => ReactionStates[stateIndex].ReactionAnimationState is not null;

    protected override float GetReactionAnimationDuration(int stateIndex) =>
        ReactionStates[stateIndex].ReactionAnimationState!.Duration;

    protected override float GetTransitionToReactionDuration() => TransitionToReactionDuration;

    protected override async Task BeforeReactionSetup(int stateIndex, bool isImmediate, CancellationToken token)
    {
        var state = ReactionStates[stateIndex];
        await Pause(isImmediate ? 0 : state.DelayBeforeReaction, token);
        // Has to come before the Reaction state is written below. On an empty animator the next
        // Fire would otherwise fill in the default clips and overwrite this reaction's clip.
        SetOverrideAnimator(skipReaction: false);
        if (animator.CurrentState == ReactionAnimationKey)
        {
            // A reaction that is still playing is sent to idle and waited out, so that its clip is
            // not replaced while the state runs.
            Fire(IdleAnimationKey);
            await Wait.While(() => animator.CurrentState == ReactionAnimationKey, token);
        }

        animator.State(ReactionAnimationKey, state.ReactionAnimationState, then: IdleAnimationKey);
        // With no reaction to be played, the new idle clip goes in at once. Otherwise the old idle
        // is left alone here, so that it does not change ahead of the reaction.
        if (isImmediate || !HasReactionAnimation(stateIndex))
        {
            OnReactionSetup(stateIndex);
        }
    }

    protected override void SetReactionAnimation(int stateIndex) => Fire(ReactionAnimationKey);

    protected override void OnReactionSetup(int stateIndex)
    {
        // A state without an idle clip keeps the current one, so the idle of an earlier reaction
        // stays in force.
        if (ReactionStates[stateIndex].IdleAnimationState is { } idle)
        {
            animator.State(IdleAnimationKey, idle);
        }
    }

    /// <summary>Gives the animator this item's clips, the first time only.</summary>
    private void SetOverrideAnimator(bool skipReaction)
    {
        // The Idle state stands for all four. Filling them again would throw away the clips that
        // reactions have put in.
        if (!animator.HasState(IdleAnimationKey))
        {
            var reaction = skipReaction ? IdleAnimationClip : ReactionAnimationClip;
            animator.State(IdleAnimationKey, IdleAnimationClip)
                .State(AppearAnimationKey, AppearAnimationClip, then: IdleAnimationKey)
                .State(DisappearAnimationKey, DisappearAnimationClip)
                .State(ReactionAnimationKey, reaction, then: IdleAnimationKey);
        }
    }

    private void Fire(string trigger)
    {
        SetOverrideAnimator(skipReaction: false);
        // Of two triggers set before the animator acts on them, only the later one remains.
        Array.ForEach(Triggers, animator.ResetTrigger);
        animator.SetTrigger(trigger);
    }
}
