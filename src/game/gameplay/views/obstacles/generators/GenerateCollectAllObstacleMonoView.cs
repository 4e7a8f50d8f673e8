/*
 * Shows one cell of a gumball machine, which gives out a ball for each goal collected. CollectGoal
 * raises the animator's Generate number, and a number above 0 starts the clip. The clip sets it
 * back to 0 as it begins and checks it again at its end, so goals collected meanwhile lead to one
 * more run. IsGenerating stays true until a run ends with nothing new.
 */
using Kelbrine.Audio;
using Kelbrine.Foundation;
using Kelbrine.Services;

namespace Kelbrine.Gameplay;

/// <summary>One cell of the gumball machine.</summary>
public sealed class GenerateCollectAllObstacleMonoView : ObstacleMonoView
{
    private static readonly Vector2 SpawnPoint = ObstacleArt.Point(12, -46);
    private static readonly (int X, int Y)[] BallPlaces = [(-25, 2), (25, 2), (-11, -8), (11, -8), (-16, 21), (16, 21), (0, 11)];

    private readonly List<BoardItemShakeComponent> _ballShakes = [];
    private bool _isGenerating;

    public GenerateCollectAllObstacleMonoView()
        : base("gumball-machine", Debris.Glass with { Art = [.. BallNames.Select(ObstacleArt.Key)], Colors = [Rgba.White] })
    {
        // Zip stops at the shorter list, so there are at most 7 balls. The names are given twice
        // to fill the places when there are fewer than 7 colours.
        foreach (var ((x, y), name) in BallPlaces.Zip(BallNames.Concat(BallNames)))
        {
            var ball = Figure.Parts.Add(ObstacleArt.Picture(name, 0.95f).At(ObstacleArt.Point(x, y)));
            _ballShakes.Add(ball.AddShake(degrees: 20, distance: 0.05f));
        }

        Figure.Parts.Add(ObstacleArt.Picture("gumball-glass"));
        ItemAnimator
            .Unbroken(AnimationConstants.Generate, Figure.Squish(0.14f, 0.25f).At(0, OnGenerate).AtEnd(OnGenerateCompleted))
            .When(() => ItemAnimator.GetInt(AnimationConstants.Generate) > 0, AnimationConstants.Generate);
    }

    private static IEnumerable<string> BallNames => ObstacleArt.Colors.Select(color => "gumball-small-" + CubeLook.Name(color));

    public override void Initialize(GameSession session, IBoardItem item, GamePlayCube template)
    {
        base.Initialize(session, item, template);
        _isGenerating = false;
    }

    public bool IsGenerating() => _isGenerating;

    public override IGoalTweenSourceData CollectGoal()
    {
        IncreaseIntAnimationWithEnabling(AnimationConstants.Generate);
        TriggerDamageSfX(false);
        // Set here and not by the clip, so that IsGenerating is already true before the animator
        // gets to it.
        _isGenerating = true;
        ShakeBalls();
        return FlyFrom(ToWorld(SpawnPoint), PoolKey.GCAllCollectedObject);
    }

    /// <summary>
    /// Three goals collected before the clip starts are all covered by one run, since the number
    /// goes straight to 0.
    /// </summary>
    public void OnGenerate() => SetIntAnimationWithEnabling(AnimationConstants.Generate, 0);

    public void OnGenerateCompleted() => _isGenerating = ItemAnimator.GetInt(AnimationConstants.Generate) > 0;

    public override void AnimateNonInteraction()
    {
        base.AnimateNonInteraction();
        ShakeBalls();
    }

    public override async Task AnimateDestroy(Action? onUnlock, Action? onComplete)
    {
        StartDestroyClip();
        TriggerDamageSfX(true);
        // Unlocks as soon as the clip is started; only onComplete waits for its end.
        onUnlock?.Invoke();
        await Wait.Until(() => IsDestroyAnimationOver, CancellationToken);
        onComplete?.Invoke();
    }

    protected override uint GetDamageSfxByObjectType(bool isGettingDestroyed) =>
        isGettingDestroyed ? SoundEffects.PlaySfxObstacleGumballDestroy : SoundEffects.PlaySfxObstacleGumballHit;

    private void ShakeBalls() => _ballShakes.ForEach(shake => shake.Play());
}
