namespace Kelbrine.Engine;

/// <summary>
/// What nodes and components have in common: the hooks of their life. An object is live while it stands on the
/// <see cref="Stage"/> and it and everything above it is switched on.
/// </summary>
public abstract class SceneObject
{
    private CancellationTokenSource? _lifetime;
    private bool _isCreated;
    private bool _isDestroying;

    public bool IsLive { get; private set; }

    /// <summary>
    /// Whether a node at or above this one is <see cref="Node.Paused"/>: the object stays live, but its frame hooks do not run,
    /// its tweens stand still and nothing of it is drawn.
    /// </summary>
    public bool IsPaused { get; private set; }

    /// <summary>False until the destruction has taken effect, at the end of the frame.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Cancelled when this object is destroyed.</summary>
    public CancellationToken DestroyToken => IsDestroyed ? new CancellationToken(true) : (_lifetime ??= new()).Token;

    internal bool IsStarted { get; private set; }

    /// <summary>The per-frame lists that hold this object now.</summary>
    internal FrameHooks Enlisted { get; set; }

    /// <summary>Destroys this object, and all below it, at the end of the frame.</summary>
    public void Destroy() => Hooks.DestroyLater(this);

    public void DestroyNow()
    {
        if (_isDestroying)
        {
            return;
        }

        _isDestroying = true;
        RefreshLive();
        Log.Guard(static self => self._lifetime?.Cancel(), this);
        if (_isCreated)
        {
            Log.Guard(static self => self.OnDestroy(), this);
        }

        IsDestroyed = true;
        Dismantle();
    }

    /// <summary>Runs once, when the object first becomes live.</summary>
    protected virtual void OnCreate()
    {
    }

    /// <summary>Runs each time the object becomes live.</summary>
    protected virtual void OnEnable()
    {
    }

    /// <summary>Runs once, before the first update.</summary>
    protected virtual void OnStart()
    {
    }

    protected virtual void OnFixedUpdate()
    {
    }

    protected virtual void OnUpdate()
    {
    }

    protected virtual void OnLateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    /// <summary>Runs for an object that has been live, while what is below it still exists.</summary>
    protected virtual void OnDestroy()
    {
    }

    /// <summary>Whether the object's own switch and its place in the tree allow it to be live.</summary>
    private protected abstract bool MayBeLive { get; }

    /// <summary>Whether the object's own switch or anything above it holds it paused.</summary>
    private protected abstract bool MayBePaused { get; }

    private protected virtual void RefreshDependants()
    {
    }

    private protected virtual void RefreshPausedDependants()
    {
    }

    /// <summary>Runs as soon as <see cref="IsLive"/> has changed, before any hook.</summary>
    private protected virtual void OnLiveChanged()
    {
    }

    private protected abstract void Dismantle();

    internal void RefreshLive()
    {
        var live = !_isDestroying && MayBeLive;
        if (live == IsLive)
        {
            return;
        }

        IsLive = live;
        OnLiveChanged();
        if (live && !_isCreated)
        {
            _isCreated = true;
            Log.Guard(static self => self.OnCreate(), this);
        }

        // Below first, so that a hook finds its parts, such as its animator, already in the new state.
        RefreshDependants();
        if (!live)
        {
            Log.Guard(static self => self.OnDisable(), this);
        }
        else if (IsLive)
        {
            Hooks.Enlist(this);
            Log.Guard(static self => self.OnEnable(), this);
        }
    }

    internal void RefreshPaused()
    {
        var paused = MayBePaused;
        if (paused != IsPaused)
        {
            IsPaused = paused;
            RefreshPausedDependants();
        }
    }

    internal void RunHook(FrameHooks hook)
    {
        try
        {
            switch (hook)
            {
                case FrameHooks.Start:
                    IsStarted = true;
                    OnStart();
                    break;
                case FrameHooks.FixedUpdate:
                    OnFixedUpdate();
                    break;
                case FrameHooks.Update:
                    OnUpdate();
                    break;
                default:
                    OnLateUpdate();
                    break;
            }
        }
        catch (Exception error)
        {
            Log.Exception(error);
        }
    }
}

/// <summary>A destroyed object counts as none.</summary>
public static class SceneObjectExtensions
{
    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this SceneObject? self) =>
        self is { IsDestroyed: false };
}
