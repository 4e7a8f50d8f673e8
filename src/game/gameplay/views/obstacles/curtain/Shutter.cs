/*
 * Builds a roller shutter from a mask, rails, a box and slats, and moves it with tweens. Build
 * gives Bounce and RollUp the size and the slats they work on, and starts with Clear, so it can
 * run again for another size. Bounce sends a ripple through the slats. RollUp lifts them, shortens
 * the rails and reports freed rows to its caller; the shutter then stays open until the next
 * Build. Both tie their sequences to this node, which is how Clear stops them.
 */
namespace Kelbrine.Gameplay;

/// <summary>The box, rails and slats of a roller shutter of any size, centred on this node.</summary>
internal sealed class Shutter : Node
{
    /// <summary>The time in which a slat climbs half a cell.</summary>
    private const float ShutterCloseSpeed = 0.07f;
    private const float ShutterCloseShakeStrength = 0.8f;
    private const int ShutterCloseShakeVibrato = 24;
    /// <summary>
    /// Counted in slats. Bounce halves it, so the ripple reaches at most 3 slats from the middle.
    /// </summary>
    private const float ShutterBounceDistance = 6;
    private const float ShutterBounceDelay = 0.04f;
    private const float ShutterBounceDuration = 0.25f;
    private const float ShutterBounceSize = 0.14f;
    /// <summary>
    /// Keeps the outermost ring of the ripple from having no amplitude at all.
    /// </summary>
    private const float ShutterBounceMinSize = 0.4f;
    private const int ShutterBounceVibrato = 12;
    private const float SlatPitch = 0.5f;

    private static readonly Vector2 ReferenceItemSize = Vector2.One;
    private static readonly ParticleSettings Dust = Debris.Smoke with { Burst = 2 };
    private static readonly ParticleSettings Scrape = Debris.Sparks with { Burst = 0, Rate = 7, Size = (0.15f, 0.25f) };

    private readonly Node _top = new("Top");
    private readonly Node _doorPartRoot = new Node("Slats").Anchored(Anchor.Top, 0, -0.85f);
    private readonly Node _topDestroyEffectRoot = new Node("TopDestroyEffects").Inactive();
    private readonly Node _leftDestroyEffectRoot = new("LeftDestroyEffects");
    private readonly Node _rightDestroyEffectRoot = new("RightDestroyEffects");
    private readonly Sprite _box =
        new Sprite(ObstacleArt.Key("shutter-box"), 1.06f, 0.56f) { SliceScale = 1f / Art.UnitsPerCell };
    private readonly ShutterWindowSizeSetter _window;
    private readonly SpriteSizeSetter _boxSize;
    private readonly SpriteSizeSetter[] _rails;
    private readonly List<Node> _slats = [];
    private Vector2 _size;
    private double _lastBounceTime = double.MinValue;

    public Shutter()
    {
        var window = Add(new Mask().Sized(1.2f, 1.2f).With(_doorPartRoot));
        _window = new ShutterWindowSizeSetter(window) { FitWidth = true, FitHeight = true };
        _rails = [CreateRail(), CreateRail()];
        _boxSize = new SpriteSizeSetter(_box) { FitWidth = true };
        Add(_top.With(
            _rails[0].Target, _rails[1].Target, _box.At(0, -0.25f), _topDestroyEffectRoot, _leftDestroyEffectRoot, _rightDestroyEffectRoot));
    }

    public void Build(int width, int height)
    {
        Clear();
        // CreateSlat reads _size, so it must be set before the slats are made.
        _size = new Vector2(width, height);
        _top.Position = new Vector2(0, height / 2f);
        _rails[0].Target.Position = new Vector2(0.07f - (width / 2f), 0);
        _rails[1].Target.Position = -_rails[0].Target.Position;
        // The setters add the growth over one cell to the size first drawn: at width 3 the box
        // goes from 1.06 to 3.06. They remember that first size, so a second Build doesn't stretch
        // the parts further.
        foreach (var setter in _rails.Append(_boxSize).Append(_window))
        {
            setter.SetSize(ReferenceItemSize, _size);
        }

        _window.AdjustSize(Vector2.Zero);
        // Slats hang half a cell apart, so a height of 3 gives 5 of them, from 0 down to -2.
        for (var i = 0; i < (2 * height) - 1; i++)
        {
            _slats.Add(_doorPartRoot.Add(CreateSlat().At(0, -SlatPitch * i)));
        }

        // A little higher than the slat's lower half would put it, so that the window's edge does not cut the handle off.
        _slats[^1].Add(ObstacleArt.Picture("shutter-handle").At(0, -0.2f));

        // Dust along the box for each column, and at both ends of each row, raised as the shutter passes. The roots put a
        // puff in the middle of its column or row.
        _topDestroyEffectRoot.Position = new Vector2(0.5f, -0.25f);
        (_leftDestroyEffectRoot.Position, _rightDestroyEffectRoot.Position) = (new(-width / 2f, 0.5f), new(width / 2f, 0.5f));
        for (var column = 0; column < width; column++)
        {
            _topDestroyEffectRoot.Add(DestroyEffect().At(column - (width / 2f), 0));
        }

        foreach (var root in new[] { _leftDestroyEffectRoot, _rightDestroyEffectRoot })
        {
            for (var row = 0; row < height; row++)
            {
                // A child's index is its row counted from the bottom, and RollUp relies on that
                // for its timing. The puffs start inactive because they play when enabled.
                root.Add(DestroyEffect().At(0, row - height).Inactive());
            }
        }
    }

    public void Clear()
    {
        // Tweens go first, or a running roll or bounce would keep moving slats that are destroyed
        // below.
        Tweens.Kill(this);
        var effects = _topDestroyEffectRoot.Children.Concat(_leftDestroyEffectRoot.Children).Concat(_rightDestroyEffectRoot.Children);
        foreach (var part in _slats.Concat(effects).ToList())
        {
            part.DestroyNow();
        }

        _slats.Clear();
        _topDestroyEffectRoot.Active = false;
        // A roll that was cut short can leave the slats tilted by the shake, and a finished one
        // leaves the box hidden.
        _doorPartRoot.Rotation = 0;
        _box.Active = true;
    }

    /// <summary>The middle slat bounces first and hardest, and the ripple spreads from there.</summary>
    public void Bounce()
    {
        var (half, last) = (_slats.Count / 2, _slats.Count - 1);
        var distance = ShutterBounceDistance / 2;
        var reach = Math.Min(distance, half);
        // A shutter one cell high has a single slat and a reach of 0, by which Punch would divide,
        // so it doesn't bounce. Calls within 0.25 seconds of the last bounce are dropped too.
        if (reach <= 0 || Time.Now < _lastBounceTime + ShutterBounceDuration)
        {
            return;
        }

        _lastBounceTime = Time.Now;
        var ripple = new Sequence().For(this);
        for (var ring = 0; ring <= reach; ring++)
        {
            Punch(half - ring, ring);
            // Downwards the ripple stops one slat earlier. Of 5 slats, ring 0 punches slat 2, ring
            // 1 punches 1 and 3, and ring 2 punches 0 but leaves 4 still.
            if (ring > 0 && half + ring < Math.Min(half + distance, last))
            {
                Punch(half + ring, ring);
            }
        }

        void Punch(int index, int ring)
        {
            var slat = _slats[index];
            // With a reach of 2, rings 0, 1 and 2 get 0.168, 0.098 and 0.028.
            var amplitude = ShutterBounceSize * (reach + ShutterBounceMinSize - ring) / reach;
            ripple.Insert(
                ShutterBounceDelay * ring,
                slat.PunchScale(new Vector2(0, amplitude), ShutterBounceDuration, ShutterBounceVibrato))
                .OnComplete(() => slat.Scale = Vector2.One);
        }
    }

    /// <summary>Rolls up, and reports each row as it comes free, the bottom one as 0.</summary>
    public Sequence RollUp(Action<int> onRowOpened)
    {
        // With 2 * rows - 1 slats, adding one makes two steps a row: 3 rows take 0.07 * 6 = 0.42
        // seconds.
        var (rows, duration) = ((int)_size.Y, ShutterCloseSpeed * (_slats.Count + 1));
        var roll = new Sequence().For(this)
            .Insert(
                0, _doorPartRoot.ShakeRotation(duration - ShutterCloseSpeed, ShutterCloseShakeStrength, ShutterCloseShakeVibrato))
            .Insert(0, Tween.To(_size.Y, 0, duration, ShortenRails).Eased(Ease.Linear));
        foreach (var row in Enumerable.Range(0, rows))
        {
            // Row 0 is reported as the roll starts, and the rows above it follow 0.14 seconds
            // apart.
            roll.Insert(2 * ShutterCloseSpeed * row, () =>
            {
                // The box goes with the top row.
                _topDestroyEffectRoot.Active = row == rows - 1;
                _box.Active = row != rows - 1;
                onRowOpened(row);
            });
        }

        foreach (var root in new[] { _rightDestroyEffectRoot, _leftDestroyEffectRoot })
        {
            foreach (var (index, effect) in root.Children.Index())
            {
                roll.Insert(2 * ShutterCloseSpeed * index, () => effect.Active = true);
            }
        }

        foreach (var (index, slat) in _slats.Index())
        {
            SetScraping(slat, true);
            // Slat number index climbs 0.5 * (index + 1) in 0.07 * (index + 1) seconds. All
            // therefore share one speed and keep their spacing until they arrive at the top one
            // after another.
            roll.Insert(
                0,
                slat.MoveYTo(SlatPitch, ShutterCloseSpeed * (index + 1)).Eased(Ease.Linear)
                    .OnComplete(() => SetScraping(slat, false)));
        }

        return roll;
    }

    /// <summary>
    /// The pivot is at the top end, so a rail that gets shorter is drawn up from below.
    /// </summary>
    private static SpriteSizeSetter CreateRail() =>
        new(ObstacleArt.Picture("shutter-rail").Pivoted(0.5f, 1)) { FitHeight = true };

    private static void SetScraping(Node slat, bool isOn)
    {
        // The bottom slat's handle is a child too, so it vanishes with the sparks once that slat
        // has arrived.
        foreach (var child in slat)
        {
            child.Active = isOn;
        }
    }

    private Sprite CreateSlat()
    {
        var slat = ObstacleArt.Picture("shutter-slat");
        new SpriteSizeSetter(slat) { FitWidth = true }.SetSize(ReferenceItemSize, _size);
        foreach (var (anchor, x) in new[] { (GameObjectAligner.Anchors.Left, 0.4f), (GameObjectAligner.Anchors.Right, -0.4f) })
        {
            var sparks = slat.Add(new ParticleEmitter(Scrape) { PlaysOnEnable = true }.Inactive());
            sparks.AddComponent(new GameObjectAligner(anchor) { Offset = new Vector2(x, 0) })
                .SetReferenceRect(ReferenceItemSize, _size);
        }

        return slat;
    }

    private void ShortenRails(float height) =>
        Array.ForEach(_rails, rail => rail.SetSize(ReferenceItemSize, _size with { Y = height }));

    private static ParticleEmitter DestroyEffect() => new(Dust) { PlaysOnEnable = true };
}
