/*
 * Maps an item's appearance, idle and departure onto one clip player. Any clip may be missing: the
 * Has methods guard those that take a clip as given, and without an idle the player is stopped.
 * Show can play a brief clip before it hands over to the base, and each finished wait ends in
 * SetDefault.
 */
namespace Kelbrine.Meta.Episodes;

/// <summary>An item that plays one clip to come in, loops another while it stays, and plays a third to leave.</summary>
public sealed class TimelineEpisodeSceneItem(ClipPlayer player) : BaseEpisodeSceneItem
{
    public Clip? AppearTimeline { get; init; }

    /// <summary>
    /// Looped once, as it is set, so that SetIdleAnimation compares the player's clip with the very
    /// one it played.
    /// </summary>
    public Clip? IdleTimeline { get; init => field = value?.Loop(); }

    public Clip? DisappearTimeline { get; init; }

    /// <summary>Stands in for the appearance when that is skipped.</summary>
    public Clip? SkipOnCompleteAllTimeline { get; init; }

    public override async Task Show(bool isImmediate, bool completeAllMode, CancellationToken token)
    {
        if (!isImmediate && HasAppearAnimation() && completeAllMode && SkipOnCompleteAll
            && SkipOnCompleteAllTimeline is { } brief)
        {
            // The base has not run yet, so the node must be made active here for the brief clip to
            // be seen.
            Node.Active = true;
            player.Play(brief);
            await Pause(brief.Duration, token);
        }

        await base.Show(isImmediate, completeAllMode, token);
    }

    protected override Task SetIdleAnimation(CancellationToken token)
    {
        if (IdleTimeline is null)
        {
            player.Stop();
        }
        else if (!player.IsPlaying || player.Current != IdleTimeline)
        {
            // Reached only when nothing or another clip is playing, so a repeated call does not
            // restart a running loop.
            player.Play(IdleTimeline);
        }

        return Task.CompletedTask;
    }

    protected override bool HasAppearAnimation() => AppearTimeline is not null;

    protected override float GetAppearAnimationDuration() => AppearTimeline!.Duration;

    protected override void SetAppearAnimation() => player.Play(AppearTimeline!);

    protected override bool HasDisappearAnimation() => DisappearTimeline is not null;

    protected override float GetDisappearAnimationDuration() => DisappearTimeline!.Duration;

    protected override void SetDisappearAnimation() => player.Play(DisappearTimeline!);

    protected override async Task WaitToFinishAnimation(float animDuration, bool setVisible, CancellationToken token)
    {
        // The idle uses the same player, so it must not start before the wait for the current clip
        // is over.
        await base.WaitToFinishAnimation(animDuration, setVisible, token);
        SetDefault(token);
    }
}
