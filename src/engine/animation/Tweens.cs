namespace Kelbrine.Engine;

/// <summary>The tweens that are playing, and the settings that any tween takes.</summary>
public static class Tweens
{
    private static readonly List<Tween> Playing = [];

    public static int ActiveCount => Playing.Count(tween => tween is { IsActive: true, IsNested: false });

    /// <summary>Kills the tweens of one target. Those inside a sequence go with the sequence and its own target.</summary>
    public static void Kill(object target, bool complete = false)
    {
        for (int i = 0, count = Playing.Count; i < count; i++)
        {
            if (Playing[i] is { IsNested: false } tween && tween.Target == target)
            {
                tween.Kill(complete);
            }
        }
    }

    public static void KillAll() => Playing.Where(tween => !tween.IsNested).ToList().ForEach(tween => tween.Kill());

    internal static void Register(Tween tween) => Playing.Add(tween);

    internal static void Advance()
    {
        for (int i = 0, count = Playing.Count; i < count; i++)
        {
            var tween = Playing[i];
            try
            {
                if (tween is { IsActive: true, IsNested: false })
                {
                    tween.Advance();
                }
            }
            catch (Exception error)
            {
                Log.Exception(error);
                tween.Kill();
            }
        }

        Playing.RemoveAll(static tween => tween.IsNested || (!tween.IsActive && Left(tween)));
    }

    internal static void Reset() => Playing.Clear();

    private static bool Left(Tween tween)
    {
        tween.Leave();
        return true;
    }

    extension<T>(T tween) where T : Tween
    {
        /// <summary>Without one, a single tween eases out quadratically and a sequence runs evenly.</summary>
        public T Eased(Ease ease) => tween.Set(t => t.Ease = ease);

        public T Delayed(float seconds) => tween.Set(t => t.Configure(delay: seconds));

        /// <summary>Plays a number of times, or <see cref="Tween.Forever"/>; a yoyo plays every second time backwards.</summary>
        public T Looped(int times = Tween.Forever, bool yoyo = false) => tween.Set(t => t.Configure(loops: times, yoyo: yoyo));

        public T Unscaled() => tween.Set(t => t.Configure(unscaled: true));

        /// <summary>Sets <see cref="Tween.Target"/>.</summary>
        public T For(object target) => tween.Set(t => t.Target = target);

        public T OnStart(Action callback)
        {
            tween.Started += callback;
            return tween;
        }

        public T OnUpdate(Action callback)
        {
            tween.Updated += callback;
            return tween;
        }

        public T OnComplete(Action callback)
        {
            tween.Completed += callback;
            return tween;
        }

        /// <summary>Runs at the end however it comes, after <c>OnComplete</c>.</summary>
        public T OnKill(Action callback)
        {
            // Set in place, so that a callback made once and handed to tween after tween allocates nothing.
            tween.Killed += callback;
            return tween;
        }

        private T Set(Action<Tween> change)
        {
            change(tween);
            return tween;
        }
    }
}
