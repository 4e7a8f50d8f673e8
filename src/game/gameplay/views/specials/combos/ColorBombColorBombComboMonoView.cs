using Kelbrine.Audio;
using Kelbrine.Foundation;
using Kelbrine.Services;

namespace Kelbrine.Gameplay;

/// <summary>Two colour bombs: they whirl around each other, fuse, and send a wave across the whole board.</summary>
public class ColorBombColorBombComboMonoView : ComboMonoView, IColorBombColorBombComboView
{
    private const float FuseTime = 0.72f;
    private const float WindUp = 1;
    private const float OneHourRewardDuration = 1;
    private const float LongestOneHourRewardStep = 0.2f;

    private readonly BurstEffect _wave = SpecialEffects.RainbowWave(1 / GameConfiguration.CB_CB_DELAY_BETWEEN_EACH_CELL);
    private Task _oneHourRewards = Task.CompletedTask;

    public ColorBombColorBombComboMonoView() : this(PoolKey.ComboColorBombColorBomb, isSuper: false)
    {
    }

    protected ColorBombColorBombComboMonoView(PoolKey poolKey, bool isSuper) : base(poolKey)
    {
        ExplosionCount = isSuper ? 2 : 1;
        var rays = Body.Add(SpecialEffects.Halo(SpecialArt.Rays, SpecialArt.Gold, 5.5f));
        var gathering = Body.Add(SpecialEffects.Gathering(4, SpecialArt.Rainbow));
        var pair = Body.Add(new Node());
        var fused = Body.Add(new ColorBall(isSuper) { SpinSpeed = 1100 }.Inactive());
        Add(_wave);

        var clip = DimBoard(new Clip(WindUp + _wave.Duration), WindUp)
            .Rotate(pair, (0, 0), (FuseTime, -720, Ease.InSine))
            .Scale(pair, (0, 1), (0.3f, 1.7f, Ease.OutQuad))
            .Show(pair, 0, FuseTime)
            .Show(fused, FuseTime)
            .Scale(fused, (FuseTime, 1.7f), (0.88f, 3.1f, Ease.OutBack), (WindUp, 1.6f, Ease.InQuad))
            .Flash(fused.Ball, (FuseTime, 1), (0.82f, 0), (0.9f, 0), (WindUp, 1))
            .Show(rays, 0)
            .Scale(rays, (0, 0.3f), (0.9f, 1.25f), (WindUp, 0.6f))
            .Rotate(rays, (0, 0), (WindUp, 120, Ease.InQuad))
            .Show(gathering, 0)
            .Show(Body, 0, WindUp)
            .At(WindUp, OnDamageItems)
            .AtEnd(OnExplodeCompleted);
        foreach (var side in new[] { -1, 1 })
        {
            var ball = new ColorBall(isSuper) { SpinSpeed = 500 };
            var arm = pair.Add(new Node().With(new Trail(side < 0 ? SpecialArt.Sky : SpecialArt.Gold, 0.7f, 0.16f), ball));
            clip.MoveX(arm, (0, 0), (0.25f, side * 0.95f, Ease.OutCubic), (FuseTime, 0, Ease.InCubic));
        }

        Animator.State(AnimationConstants.Explode, clip);
    }

    public int ExplosionCount { get; }

    public void Explode(
        int totalCellsInBoard,
        IReadOnlyList<ICell> affectedCells,
        Action<int> commitCallback,
        Action<int, ICell> damageCallback,
        Action unlockCallback)
    {
        _oneHourRewards = PlayOneHourEvents(totalCellsInBoard, Token);
        _oneHourRewards.Forget();
        Play(affectedCells, commitCallback, damageCallback, unlockCallback, Token).Forget();
    }

    // One reward goes out a frame at most, so on a large board or a slow machine they can outlast the clip.
    protected override bool IsFullyCompleted() => IsExplodeCompleted && _oneHourRewards.IsCompleted && !_wave.Active;

    private async Task Play(
        IReadOnlyList<ICell> cells, Action<int> commit, Action<int, ICell> damage, Action unlock, CancellationToken token)
    {
        var unlockWait = GameConfiguration.WAIT_AFTER_CB_CB_FINISHED;
        for (var i = 0; i < ExplosionCount; i++)
        {
            var explosion = i;
            if (explosion == 0)
            {
                commit(explosion);
                await WindUpBlast(SoundEffects.PlaySfxSpecialItemComboDoubleColor);
            }
            else
            {
                await Wait.Seconds(GameConfiguration.SUPER_CT_CT_COMBO_SECOND_EXPLOSION_DELAY, token);
                commit(explosion);
            }

            _wave.Play();
            await Quake(cells, GameConfiguration.CB_CB_DELAY_BETWEEN_EACH_CELL, unlockWait, cell => damage(explosion, cell));
        }

        await BlastTimeline.WaitForDestruction(unlockWait, token);
        unlock();
    }

    private async Task PlayOneHourEvents(int totalCellsInBoard, CancellationToken token)
    {
        // One wait made once and awaited for every cell: a reward a cell must not cost a task a cell.
        var step = Math.Min(OneHourRewardDuration / totalCellsInBoard, LongestOneHourRewardStep);
        var pause = new RepeatingWait();
        for (var i = 0; i < totalCellsInBoard; i++)
        {
            Broker.Publish(new OneHourRewardAppearRequest(Increase: 1, WorldPosition, ShouldLock: false));
            await pause.Seconds(step, token);
        }
    }
}

/// <summary>Two colour bombs under the super colour twist: a second wave follows the first.</summary>
public sealed class SuperColorBombColorBombMonoView()
    : ColorBombColorBombComboMonoView(PoolKey.ComboSuperColorBombColorBomb, isSuper: true);
