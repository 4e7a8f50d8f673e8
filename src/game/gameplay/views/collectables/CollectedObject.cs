/*
 * Carries a collected goal item through its flight: sound, appearing, an optional shake, a
 * staggered wait, then the curve to the target. The base class places the copy and sets TargetPos
 * before it calls OnInitialize, and runs Play after it. Copies are pooled, so OnInitialize sets
 * the facing, and for a cube the colour, anew for each flight.
 */
using Kelbrine.Audio;
using Kelbrine.Foundation;
using Kelbrine.Services;

namespace Kelbrine.Gameplay;

/// <summary>A goal item on its way to the goal panel, or to the board item that collects it.</summary>
public class CollectedObject(PoolKey poolKey, Node look, Rgba? trailColor = null) : FlyTweenCollectableObject(poolKey, look, trailColor)
{
    /// <summary>Turns a picture that faces right towards its target.</summary>
    public bool AutoRotateByBoardPosition { get; init; }

    public float ShakeStrength { get; init; } = 0.08f;

    public int ShakeVibrato { get; init; } = 20;

    public float ShakeRandomness { get; init; } = 90;

    public uint SpawnSfx { get; init; }

    public uint CompletedSfx { get; init; }

    protected Node Look { get; } = look;

    protected override void OnInitialize(ITweenSourceData sourceData, ITweenTargetData targetData)
    {
        var isMirrored = sourceData.IsSourceFlipped || (AutoRotateByBoardPosition && WorldPosition.X >= TargetPos.X);
        // The sign goes on Look because the animator's clips scale Body. CopySign ignores the sign
        // left by the last flight: -1 becomes 1 again when nothing mirrors it.
        Look.Scale = Look.Scale with { X = MathF.CopySign(Look.Scale.X, isMirrored ? -1 : 1) };
    }

    protected override async Task Play(CancellationToken token)
    {
        AudioManager.PlayFx(SpawnSfx);
        Animator.Play(AnimationConstants.Appear);
        await Wait.Until(() => IsAppeared, token);
        Animator.SetTrigger(AnimationConstants.IdlePrepare);
        // The duration is 0 unless an initialiser sets it, and then there is no shake.
        if (IdlePrepareDuration > 0)
        {
            await this.ShakePosition(IdlePrepareDuration, new Vector2(ShakeStrength), ShakeVibrato, ShakeRandomness).WaitAsync(token);
        }

        if (TakeOffDelay > 0)
        {
            await Wait.Seconds(TakeOffDelay, token);
        }

        await FlyToTarget(token);
        // The base class awaits Play, so this sounds before the completion callback runs.
        AudioManager.PlayFx(CompletedSfx);
    }
}

/// <summary>A cube that flies to the item which collects its colour.</summary>
public sealed class CubeCollectedObject() : CollectedObject(PoolKey.CollectedObjectCube, new Sprite(null, 0.9f, 0.9f))
{
    /// <summary>
    /// The source must be a CubeGoalTweenSourceData, or the cast throws.
    /// </summary>
    protected override void OnInitialize(ITweenSourceData sourceData, ITweenTargetData targetData)
    {
        base.OnInitialize(sourceData, targetData);
        ((Sprite)Look).Key = CubeLook.Face(((CubeGoalTweenSourceData)sourceData).Color);
    }
}
