namespace Kelbrine.Engine;

/// <summary>Tweens of a node's own values. Each has the node as its target.</summary>
public static class NodeTweens
{
    extension(Node node)
    {
        /// <summary>Moves <see cref="Node.Position"/>, in the parent's space.</summary>
        public Tween MoveTo(Vector2 position, float duration) =>
            Tween.To(() => node.Position, value => node.Position = value, position, duration).For(node);

        public Tween MoveBy(Vector2 offset, float duration) => Tween.Between(
            () => node.Position, value => node.Position = value, () => node.Position + offset, duration, Vector2.Lerp).For(node);

        public Tween MoveXTo(float x, float duration) =>
            Tween.To(() => node.Position.X, value => node.Position = node.Position with { X = value }, x, duration).For(node);

        public Tween MoveYTo(float y, float duration) =>
            Tween.To(() => node.Position.Y, value => node.Position = node.Position with { Y = value }, y, duration).For(node);

        public Tween MoveToWorld(Vector2 position, float duration) =>
            Tween.To(() => node.WorldPosition, value => node.WorldPosition = value, position, duration).For(node);

        public Tween ScaleTo(float scale, float duration) => node.ScaleTo(new Vector2(scale), duration);

        public Tween ScaleTo(Vector2 scale, float duration) =>
            Tween.To(() => node.Scale, value => node.Scale = value, scale, duration).For(node);

        public Tween ResizeTo(Vector2 size, float duration) =>
            Tween.To(() => node.Size, value => node.Size = value, size, duration).For(node);

        /// <summary>Turns through the whole difference, however many full turns that is.</summary>
        public Tween RotateTo(float degrees, float duration) =>
            Tween.To(() => node.Rotation, value => node.Rotation = value, degrees, duration).For(node);

        public Tween FadeTo(float alpha, float duration) =>
            Tween.To(() => node.Alpha, value => node.Alpha = value, alpha, duration).For(node);

        /// <summary>Hops to a world position in arcs of the given height.</summary>
        public Tween JumpToWorld(Vector2 position, float height, float duration, int jumps = 1) => Tween.Between(
            () => node.WorldPosition,
            value => node.WorldPosition = value,
            () => position,
            duration,
            (from, to, t) => Vector2.Lerp(from, to, t) + Vector2.UnitY * height * Hop(t * jumps % 1)).Eased(Ease.Linear).For(node);

        /// <summary>Follows a smooth path from where the node is when it starts through the given world points.</summary>
        public Tween FollowPath(IReadOnlyList<Vector2> points, float duration)
        {
            SplinePath? path = null;
            return new ProgressTween(
                duration,
                () => path = new SplinePath([node.WorldPosition, .. points]),
                t => node.WorldPosition = path!.PointAt(t)).For(node);
        }

        /// <summary>Like <c>FollowPath</c>, at an average speed in world units a second, measured from where the node is now.</summary>
        public Tween FollowPathAtSpeed(IReadOnlyList<Vector2> points, float speed) =>
            node.FollowPath(points, new SplinePath([node.WorldPosition, .. points], resolution: 4).Length / speed);

        public Tween PunchScale(float amount, float duration, int vibrato = 10) => node.PunchScale(new Vector2(amount), duration, vibrato);

        public Tween PunchScale(Vector2 amount, float duration, int vibrato = 10) =>
            Wobbles.Punch(() => node.Scale, value => node.Scale = value, amount, duration, vibrato).For(node);

        public Tween PunchRotation(float degrees, float duration, int vibrato = 10) =>
            Wobbles.Punch(() => new(node.Rotation), value => node.Rotation = value.X, new(degrees), duration, vibrato).For(node);

        public Tween ShakePosition(float duration, Vector2 strength, int vibrato = 10, float randomness = 90) =>
            Wobbles.Shake(() => node.Position, value => node.Position = value, duration, strength, vibrato, randomness).For(node);

        public Tween ShakeRotation(float duration, float degrees, int vibrato = 10, float randomness = 90) => Wobbles.Shake(
            () => new(node.Rotation), value => node.Rotation = value.X, duration, new(degrees), vibrato, randomness).For(node);

        public void KillTweens(bool complete = false) => Tweens.Kill(node, complete);
    }

    private static float Hop(float t) => 4 * t * (1 - t);
}

/// <summary>Motions that die down and end where they began. The vibrato is the number of swings a second.</summary>
public static class Wobbles
{
    public static Tween Punch(Func<Vector2> get, Action<Vector2> set, Vector2 amount, float duration, int vibrato = 10) =>
        Swing(get, set, duration, vibrato, swing => swing % 2 == 0 ? amount : -amount);

    /// <summary>Each swing goes roughly opposite to the last, off by up to <paramref name="randomness"/> degrees.</summary>
    public static Tween Shake(
        Func<Vector2> get, Action<Vector2> set, float duration, Vector2 strength, int vibrato = 10, float randomness = 90)
    {
        var angle = Rng.Effects.Range(0f, 360f);
        return Swing(
            get, set, duration, vibrato, _ => strength * Maths.Direction(angle += 180 + Rng.Effects.Range(-randomness, randomness)));
    }

    private static Tween Swing(Func<Vector2> get, Action<Vector2> set, float duration, int vibrato, Func<int, Vector2> reach)
    {
        var legs = Math.Max(2, (int)(vibrato * duration));
        var offsets = new Vector2[legs + 1];
        for (var i = 1; i < legs; i++)
        {
            offsets[i] = reach(i - 1) * (1 - (i - 1f) / (legs - 1));
        }

        var rest = Vector2.Zero;
        return new ProgressTween(duration, () => rest = get(), t =>
        {
            var leg = Math.Clamp((int)(t * legs), 0, legs - 1);
            set(rest + Vector2.Lerp(offsets[leg], offsets[leg + 1], Ease.InOutSine.Evaluate(t * legs - leg)));
        }).Eased(Ease.Linear);
    }
}

/// <summary>
/// Shakes one value again and again, as a camera is shaken by every blast. Each shake moves as the one of
/// <see cref="Wobbles.Shake"/> with the same numbers, but a shake that has ended serves again, so that once one has played a
/// new one allocates nothing. Its shakes are stopped through it, by their target, since a tween that has ended may already
/// be moving the next shake.
/// </summary>
public sealed class Shaker
{
    private readonly Stack<ShakeTween> _idle = [];
    private readonly List<ShakeTween> _playing = [];
    private readonly Func<Vector2> _get;
    private readonly Action<Vector2> _set;

    public Shaker(Func<Vector2> get, Action<Vector2> set)
    {
        (_get, _set) = (get, set);

        // The tweens of a run that stopped are gone without ending.
        Runtime.Stopped += () =>
        {
            _playing.Clear();
            _idle.Clear();
        };
    }

    /// <summary>Starts a shake with the target; <paramref name="onFinished"/> is called when it completes.</summary>
    public void Shake(object target, float duration, Vector2 strength, int vibrato, float randomness, Action? onFinished)
    {
        var shake = _idle.TryPop(out var idle) ? idle.Again() : new ShakeTween(this);
        shake.Aim(target, duration, strength, vibrato, randomness, onFinished);
        _playing.Add(shake);
    }

    /// <summary>Kills the target's shakes; with <paramref name="complete"/> each first jumps to its end.</summary>
    public void Stop(object target, bool complete = false)
    {
        for (var i = 0; i < _playing.Count; i++)
        {
            if (_playing[i] is { IsActive: true } shake && shake.Target == target)
            {
                shake.Kill(complete);
            }
        }
    }

    private Vector2 Get() => _get();

    private void Set(Vector2 value) => _set(value);

    private sealed class ShakeTween(Shaker owner) : Tween
    {
        private Vector2[] _offsets = [];
        private int _legs;
        private Vector2 _rest;

        public ShakeTween Again()
        {
            Renew();
            return this;
        }

        // The swings are drawn when the shake is made, in the order in which Wobbles.Shake draws them.
        public void Aim(object target, float duration, Vector2 strength, int vibrato, float randomness, Action? onFinished)
        {
            var angle = Rng.Effects.Range(0f, 360f);
            _legs = Math.Max(2, (int)(vibrato * duration));
            if (_offsets.Length < _legs + 1)
            {
                _offsets = new Vector2[_legs + 1];
            }

            (_offsets[0], _offsets[_legs]) = (Vector2.Zero, Vector2.Zero);
            for (var i = 1; i < _legs; i++)
            {
                angle += 180 + Rng.Effects.Range(-randomness, randomness);
                _offsets[i] = strength * Maths.Direction(angle) * (1 - (i - 1f) / (_legs - 1));
            }

            (Duration, Ease, Target, Completed) = (Math.Max(0, duration), Ease.Linear, target, onFinished);
        }

        private protected override void Begin() => _rest = owner.Get();

        private protected override void Apply(float time)
        {
            var t = Ease!.Evaluate(Duration > 0 ? time / Duration : 1);
            var leg = Math.Clamp((int)(t * _legs), 0, _legs - 1);
            owner.Set(_rest + Vector2.Lerp(_offsets[leg], _offsets[leg + 1], Ease.InOutSine.Evaluate(t * _legs - leg)));
        }

        // What it shook and whom it told go with the shake, so that an idle one holds no scene.
        private protected override void Retire()
        {
            (Target, Completed) = (null, null);
            owner._playing.Remove(this);
            owner._idle.Push(this);
        }
    }
}
