/*
 * Decides whose frame hooks run. Enlist looks up which hooks a class overrides, and an object with
 * a start hook still to run waits in Starting; RunStarts enlists it again afterwards, which takes
 * it on to the three hook lists. Each list drops objects that are no longer live as it runs, and
 * the object's Enlisted flags keep it from being listed twice. Destructions wait in a queue of
 * their own for RunDestructions.
 */
using System.Reflection;

namespace Kelbrine.Engine;

[Flags]
internal enum FrameHooks
{
    None = 0,
    Start = 1,
    FixedUpdate = 2,
    Update = 4,
    LateUpdate = 8,
}

/// <summary>Who is visited in a frame: only live objects whose class overrides the hook in question.</summary>
internal static class Hooks
{
    public static readonly HookList FixedUpdates = new(FrameHooks.FixedUpdate);
    public static readonly HookList Updates = new(FrameHooks.Update);
    public static readonly HookList LateUpdates = new(FrameHooks.LateUpdate);

    private static readonly Dictionary<Type, FrameHooks> Overrides = [];
    private static readonly Queue<SceneObject> Starting = [];
    private static readonly Queue<SceneObject> Doomed = [];

    public static void Enlist(SceneObject target)
    {
        var hooks = OverridesOf(target.GetType());
        if (hooks.HasFlag(FrameHooks.Start) && !target.IsStarted)
        {
            Starting.Enqueue(target);
            return;
        }

        FixedUpdates.Offer(target, hooks);
        Updates.Offer(target, hooks);
        LateUpdates.Offer(target, hooks);
    }

    public static void RunStarts()
    {
        while (Starting.TryDequeue(out var target))
        {
            // An object that stopped being live while it waited leaves the queue unstarted and
            // needs another Enlist.
            if (target is { IsLive: true, IsStarted: false })
            {
                target.RunHook(FrameHooks.Start);
                Enlist(target);
            }
        }
    }

    public static void DestroyLater(SceneObject target) => Doomed.Enqueue(target);

    public static void RunDestructions()
    {
        // Whatever a destruction dooms in turn is destroyed in this same call.
        while (Doomed.TryDequeue(out var target))
        {
            target.DestroyNow();
        }
    }

    public static void Reset()
    {
        Starting.Clear();
        Doomed.Clear();
        FixedUpdates.Clear();
        Updates.Clear();
        LateUpdates.Clear();
    }

    private static FrameHooks OverridesOf(Type type)
    {
        if (Overrides.TryGetValue(type, out var hooks))
        {
            return hooks;
        }

        foreach (var hook in Enum.GetValues<FrameHooks>())
        {
            // The enum names must match the methods: Update looks for OnUpdate. A class that
            // overrides OnUpdate and OnLateUpdate gets 4 | 8 = 12.
            var method = type.GetMethod($"On{hook}", BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes);
            hooks |= method is not null && method.DeclaringType != typeof(SceneObject) ? hook : FrameHooks.None;
        }

        return Overrides[type] = hooks;
    }

    /// <summary>The objects that have one hook, in the order they became live.</summary>
    internal sealed class HookList(FrameHooks hook)
    {
        private readonly List<SceneObject> _targets = [];

        public void Offer(SceneObject target, FrameHooks overridden)
        {
            // With 12 overridden and 4 enlisted, the Update list gets 0 and skips the object,
            // while the LateUpdate list gets 8 and adds it.
            if ((overridden & ~target.Enlisted & hook) != 0)
            {
                target.Enlisted |= hook;
                _targets.Add(target);
            }
        }

        public void Run()
        {
            // Objects offered during the run land beyond due and wait for the next one. If the
            // middle one of three is not live, the third moves to index 1 and one entry is
            // removed.
            var (due, kept) = (_targets.Count, 0);
            for (var i = 0; i < due; i++)
            {
                var target = _targets[i];
                if (target.IsLive)
                {
                    // Most stay where they are: only those after a dropped one move up.
                    if (kept != i)
                    {
                        _targets[kept] = target;
                    }

                    kept++;
                    if (!target.IsPaused)
                    {
                        target.RunHook(hook);
                    }
                }
                else
                {
                    // Without this, an object that becomes live again could not rejoin the list.
                    target.Enlisted &= ~hook;
                }
            }

            _targets.RemoveRange(kept, due - kept);
        }

        public void Clear() => _targets.Clear();
    }
}
