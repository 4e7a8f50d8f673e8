using System.Text.RegularExpressions;
using Kelbrine.Audio;

namespace Kelbrine.Meta.Episodes;

/// <summary>One reaction of an item: a wait, an animation, and the idle that the item keeps afterwards.</summary>
public sealed record ReactionStates<T>(T? IdleAnimationState, T? ReactionAnimationState, float DelayBeforeReaction = 0)
    where T : class;

/// <summary>
/// A thing of a scene that a task shows, hides or makes react. An animated operation returns after a short wait and
/// finishes in the background; <see cref="HasFinishedAppear"/> tells when it has.
/// </summary>
/// <remarks>Complete-all mode is for several tasks that play one after another.</remarks>
public abstract partial class BaseEpisodeSceneItem : Component
{
    private const string Pattern = "(ep_[^_]+_[^_]+_)?([^_]+)";

    public float AppearDelayInSeconds { get; set; }

    /// <summary>What tasks call the item. Unless it is set, the node's name without an "ep_x_y_" prefix.</summary>
    public string TemplateName
    {
        get => field ??= NamePattern().Replace(Node.Name, "$2") is [var first, .. var rest] ? char.ToUpperInvariant(first) + rest
            : "";
        set;
    }

    /// <summary>The item is there before any task.</summary>
    public bool StartEnabled { get; set; }

    public bool FinishAnimOnCompleteAll { get; init; }

    public float DurationOnCompleteAll { get; init; } = 0.5f;

    public bool SkipOnCompleteAll { get; init; }

    public bool SkipReactionOnCompleteAll { get; init; }

    public float TimeUntilShowUI { get; init; } = 0.75f;

    public bool HasFinishedAppear { get; set; }

    public bool IsActive() => Node.IsLive;

    /// <summary>Puts the item into its idle.</summary>
    public virtual void SetDefault(CancellationToken token)
    {
        if (Node.Active)
        {
            SetIdleAnimation(token).Forget();
        }
    }

    public virtual void SetVisible(bool isVisible)
    {
        HasFinishedAppear |= !isVisible;
        Node.Active = isVisible;
    }

    public virtual async Task Show(bool isImmediate, bool completeAllMode, CancellationToken token)
    {
        if (isImmediate || !HasAppearAnimation() || (completeAllMode && SkipOnCompleteAll))
        {
            Node.Active = true;
            SetDefault(token);
            return;
        }

        Node.Active &= StartEnabled;
        await BeforeAppearSetup(completeAllMode, token);
        Node.Active = true;
        SetAppearAnimation();
        await HandBack(GetAppearAnimationDuration(), completeAllMode, setVisible: true, token);
        if (completeAllMode && FinishAnimOnCompleteAll)
        {
            SetDefault(token);
        }
    }

    public virtual async Task Hide(bool isImmediate, bool completeAllMode, CancellationToken token)
    {
        if (!IsActive())
        {
            return;
        }

        if (isImmediate || !HasDisappearAnimation())
        {
            SetVisible(false);
        }
        else if (!(completeAllMode && SkipOnCompleteAll))
        {
            SetDisappearAnimation();
            await HandBack(GetDisappearAnimationDuration(), completeAllMode, setVisible: false, token);
            HasFinishedAppear |= completeAllMode && FinishAnimOnCompleteAll;
        }
    }

    /// <summary>Plays one of the item's reactions.</summary>
    public virtual async Task ChangeState(int stateIndex, bool isImmediate, bool completeAllMode, CancellationToken token)
    {
        await BeforeReactionSetup(stateIndex, isImmediate, token);
        if (isImmediate || !HasReactionAnimation(stateIndex))
        {
            SetDefault(token);
        }
        else if (completeAllMode && SkipOnCompleteAll)
        {
            OnReactionSetup(stateIndex);
            SetDefault(token);
        }
        else
        {
            SetReactionAnimation(stateIndex);
            var transition = GetTransitionToReactionDuration();
            await Pause(transition, token);
            OnReactionSetup(stateIndex);
            await HandBack(GetReactionAnimationDuration(stateIndex) - transition, completeAllMode, setVisible: true, token);
        }
    }

    /// <summary>For an event of one of the item's clips.</summary>
    public void AnimationVibrateKeyPoint() => VibrationManager.Vibrate(VibrationType.InGame);

    /// <summary>Unlike a wait of the engine, one of no length takes no frame.</summary>
    protected static Task Pause(float seconds, CancellationToken token) =>
        seconds > 0 ? Wait.Seconds(seconds, token) : Task.CompletedTask;

    protected virtual Task SetIdleAnimation(CancellationToken token) => Task.CompletedTask;

    protected virtual bool HasAppearAnimation() => false;

    protected virtual float GetAppearAnimationDuration() => 0;

    protected virtual Task BeforeAppearSetup(bool completeAllMode, CancellationToken token) => Pause(AppearDelayInSeconds, token);

    protected virtual void SetAppearAnimation()
    {
    }

    protected virtual bool HasDisappearAnimation() => false;

    protected virtual float GetDisappearAnimationDuration() => 0;

    protected virtual void SetDisappearAnimation()
    {
    }

    protected virtual bool HasReactionAnimation(int stateIndex) => false;

    protected virtual float GetReactionAnimationDuration(int stateIndex) => 0;

    protected virtual float GetTransitionToReactionDuration() => 0;

    protected virtual Task BeforeReactionSetup(int stateIndex, bool isImmediate, CancellationToken token) => Task.CompletedTask;

    protected virtual void SetReactionAnimation(int stateIndex)
    {
    }

    /// <summary>The reaction has taken over from the idle.</summary>
    protected virtual void OnReactionSetup(int stateIndex)
    {
    }

    protected virtual async Task WaitToFinishAnimation(float animDuration, bool setVisible, CancellationToken token)
    {
        await Pause(animDuration, token);
        HasFinishedAppear = true;
        if (!setVisible)
        {
            SetVisible(false);
        }
    }

    [GeneratedRegex(Pattern)]
    private static partial Regex NamePattern();

    /// <summary>Waits for as much of a running animation as the caller has to, and leaves the rest to the background.</summary>
    private async Task HandBack(float duration, bool completeAllMode, bool setVisible, CancellationToken token)
    {
        if (completeAllMode && FinishAnimOnCompleteAll)
        {
            await Pause(duration, token);
            return;
        }

        var waited = completeAllMode ? DurationOnCompleteAll : TimeUntilShowUI;
        HasFinishedAppear = false;
        await Pause(waited, token);
        WaitToFinishAnimation(duration - waited, setVisible, token).Forget();
    }
}
