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
    private readonly Waves _waves;
    private readonly OneHourRewards _oneHourRewards;

    public ColorBombColorBombComboMonoView() : this(PoolKey.ComboColorBombColorBomb, isSuper: false)
    {
    }

    protected ColorBombColorBombComboMonoView(PoolKey poolKey, bool isSuper) : base(poolKey)
    {
        ExplosionCount = isSuper ? 2 : 1;
        (_waves, _oneHourRewards) = (new Waves(this), new OneHourRewards(this));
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

    public void Explode(int totalCellsInBoard, IReadOnlyList<ICell> affectedCells, IColorBombWaves waves)
    {
        _oneHourRewards.Start(totalCellsInBoard, Token);
        _waves.Start(affectedCells, waves, Token);
    }

    // One reward goes out a frame at most, so on a large board or a slow machine they can outlast the clip.
    protected override bool IsFullyCompleted() => IsExplodeCompleted && _oneHourRewards.IsCompleted && !_wave.Active;

    protected override void OnDispose() => _waves.Stop();

    /// <summary>
    /// The waves one after another: the wind-up, then for each explosion its wave across the board, and once the last one's
    /// items are gone the unlock. Its waits are steps of one object that the frame's waits poll, made with the view, which is
    /// pooled: a task, a continuation and a closure for each wait of each combo would otherwise be made in its frames. It
    /// goes on at the very moments at which awaiting those waits would, and a cancelled token ends it at the next poll.
    /// </summary>
    private sealed class Waves : Wait.IPending
    {
        private readonly ColorBombColorBombComboMonoView _view;
        private readonly Action<ICell> _hit;
        private readonly Action _quaked;
        private readonly Action _goOn;
        private IReadOnlyList<ICell> _cells = [];
        private IColorBombWaves? _target;
        private CancellationToken _token;
        private Step _step;
        private int _explosion;
        private int _frame;
        private double _due;
        private float _unlockWait;
        private Sequence? _quake;

        // The last wave's sequence, which the next wave plays again once it has ended.
        private Sequence? _lastQuake;
        private bool _isEnlisted;

        public Waves(ColorBombColorBombComboMonoView view)
        {
            _view = view;
            _hit = cell => _target!.Hit(_explosion, cell);
            (_quaked, _goOn) = (OnQuaked, GoOn);
        }

        private enum Step
        {
            Idle,
            WindingUp,
            Pausing,
            Quaking,
            Settling,
        }

        public void Start(IReadOnlyList<ICell> cells, IColorBombWaves target, CancellationToken token)
        {
            (_cells, _target, _token, _explosion) = (cells, target, token, 0);
            _unlockWait = GameConfiguration.WAIT_AFTER_CB_CB_FINISHED;
            target.Commit(0);
            _view.StartWindUp(SoundEffects.PlaySfxSpecialItemComboDoubleColor);
            WaitFor(Step.WindingUp);
        }

        /// <summary>Ends the wave that plays, as the view goes back to its pool.</summary>
        public void Stop()
        {
            _step = Step.Idle;
            if (_quake is { } quake)
            {
                _quake = null;
                quake.Kill();
            }
        }

        public bool TryFinish()
        {
            if (_token.IsCancellationRequested)
            {
                _step = Step.Idle;
            }

            // A wave under way is not polled: its end goes on by itself.
            if (_step is Step.Idle or Step.Quaking)
            {
                _isEnlisted = false;
                return true;
            }

            if (_step == Step.WindingUp ? !_view.IsDamageCalled : Time.Frame <= _frame || Time.Now < _due)
            {
                return false;
            }

            // What comes next may wait again at once, and is then polled from the next frame on.
            _isEnlisted = false;
            Log.Guard(_goOn);
            return true;
        }

        private void GoOn()
        {
            switch (_step)
            {
                case Step.WindingUp:
                    Blast();
                    break;
                case Step.Pausing:
                    _target!.Commit(_explosion);
                    Blast();
                    break;
                case Step.Settling:
                    _step = Step.Idle;
                    _target!.Unlock();
                    break;
            }
        }

        private void Blast()
        {
            _view._wave.Play();
            _step = Step.Quaking;
            var delay = GameConfiguration.CB_CB_DELAY_BETWEEN_EACH_CELL;
            _quake = _lastQuake = _view.StartQuake(_cells, delay, _unlockWait, _hit, _lastQuake).OnKill(_quaked);
        }

        // The wave's last cell is hit, or the wave was stopped.
        private void OnQuaked()
        {
            _quake = null;
            if (_step != Step.Quaking || _token.IsCancellationRequested)
            {
                _step = Step.Idle;
            }
            else if (++_explosion < _view.ExplosionCount)
            {
                WaitSeconds(GameConfiguration.SUPER_CT_CT_COMBO_SECOND_EXPLOSION_DELAY, Step.Pausing);
            }
            else
            {
                WaitSeconds(BlastTimeline.DestructionSeconds(_unlockWait), Step.Settling);
            }
        }

        private void WaitSeconds(double seconds, Step step)
        {
            (_frame, _due) = (Time.Frame, Time.Now + seconds - Wait.Slack);
            WaitFor(step);
        }

        private void WaitFor(Step step)
        {
            _step = _token.IsCancellationRequested ? Step.Idle : step;
            if (_step != Step.Idle && !_isEnlisted)
            {
                _isEnlisted = true;
                Wait.Enlist(this);
            }
        }
    }

    /// <summary>
    /// One reward of the hour's event for each cell of the board, one at a time, a short wait apart: steps that the frame's
    /// waits poll, so that a reward a cell costs no task a cell.
    /// </summary>
    private sealed class OneHourRewards(ColorBombColorBombComboMonoView view) : Wait.IPending
    {
        private float _step;
        private int _left;
        private int _frame;
        private double _due;
        private CancellationToken _token;
        private bool _isEnlisted;

        public bool IsCompleted => _left == 0;

        public void Start(int totalCellsInBoard, CancellationToken token)
        {
            (_step, _left, _token) = (Math.Min(OneHourRewardDuration / totalCellsInBoard, LongestOneHourRewardStep), Math.Max(0, totalCellsInBoard), token);
            if (_left > 0)
            {
                Reward();
            }
        }

        public bool TryFinish()
        {
            if (_left == 0 || _token.IsCancellationRequested)
            {
                (_left, _isEnlisted) = (0, false);
                return true;
            }

            if (Time.Frame <= _frame || Time.Now < _due)
            {
                return false;
            }

            _isEnlisted = false;
            if (--_left > 0)
            {
                Reward();
            }

            return true;
        }

        private void Reward()
        {
            try
            {
                Broker.Publish(new OneHourRewardAppearRequest(Increase: 1, view.WorldPosition, ShouldLock: false));
            }
            catch (Exception error)
            {
                _left = 0;
                Log.Exception(error);
                return;
            }

            (_frame, _due) = (Time.Frame, Time.Now + _step - Wait.Slack);
            if (_token.IsCancellationRequested)
            {
                _left = 0;
            }
            else if (!_isEnlisted)
            {
                _isEnlisted = true;
                Wait.Enlist(this);
            }
        }
    }
}

/// <summary>Two colour bombs under the super colour twist: a second wave follows the first.</summary>
public sealed class SuperColorBombColorBombMonoView()
    : ColorBombColorBombComboMonoView(PoolKey.ComboSuperColorBombColorBomb, isSuper: true);
