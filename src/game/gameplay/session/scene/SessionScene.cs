using Autofac;
using Kelbrine.Foundation;
using Kelbrine.UI;

namespace Kelbrine.Gameplay;

/// <summary>
/// A scene in which levels are played, one session at a time. It ticks the session and holds what the board needs.
/// </summary>
public abstract class SessionScene : SceneController
{
    private const string DefaultBackground = "backgrounds/level";

    /// <summary>What the HUD's two panels take of the canvas, and a margin for the board's frame.</summary>
    private static readonly Insets BoardMargins = new(Left: 40, Top: 336, Right: 40, Bottom: 248);

    private CancellationTokenSource? _loadCancellation;

    protected SessionScene(string name, IComponentContext resolver) : base(name)
    {
        SceneCamera = null;
        Resolver = resolver;
        LevelExchange = resolver.Resolve<ILevelExchangeManager>();
        WarmUp = resolver.Resolve<ILevelWarmUpManager>();
        Popups = resolver.ResolveOptional<PopupManager>();
        DefaultSystems = resolver.Resolve<SystemCollection>();

        // Behind the board, so that whatever else takes touches gets them first.
        var backdrop = Add(new UiCanvas("Backdrop").Sorted(LayerConstants.Default));
        BackgroundImage = backdrop.Add(new Sprite(DefaultBackground) { Fit = SpriteFit.Cover }.Stretched());
        InputTracker = backdrop.Add(new ZezurInputTracker().Stretched());
        SpawnMask = Add(new Mask { Name = nameof(SpawnMask) });

        ZezurUIContainer = Add(new ZezurUIContainer(resolver));
        FullscreenArea = ZezurUIContainer.Add(new Node(nameof(FullscreenArea)).Stretched());
        PlayableArea = ZezurUIContainer.Add(new Node(nameof(PlayableArea)).Stretched(BoardMargins));
    }

    public event Action? Tick;

    public event Action? LateTick;

    public ZezurUIContainer ZezurUIContainer { get; }
    public Sprite BackgroundImage { get; }
    public ZezurInputTracker InputTracker { get; }
    public Node FullscreenArea { get; }

    /// <summary>The part of the canvas that the board is fitted into.</summary>
    public Node PlayableArea { get; }

    /// <summary>Clips items that are coming out of a spawner. The background system gives it its shape.</summary>
    public Mask SpawnMask { get; }

    public SystemCollection DefaultSystems { get; set; }

    /// <summary>Registered after the default ones.</summary>
    public List<SystemBase> OptionalSystems { get; } = [];

    public LevelData? Level { get; private set; }
    public GameSession? Session { get; private set; }

    protected IComponentContext Resolver { get; }
    protected ILevelExchangeManager LevelExchange { get; }
    protected ILevelWarmUpManager WarmUp { get; }
    protected PopupManager? Popups { get; }

    public abstract Task LoadLevel(CancellationToken cancellationToken, bool isRestart);

    public abstract void GoToMainMenu(bool isFail);

    public abstract void DebugRestart();

    public abstract void DebugPreviousLevel();

    public abstract void DebugNextLevel();

    public virtual void Restart(bool isFail)
    {
        Popups?.ClearAll(isImmediate: true).Forget();
        LoadLevel(CancellationToken.None, isRestart: true).Forget();
    }

    public T AddView<T>(T view) where T : IBoardNodeView
    {
        Add(view.Node);
        return view;
    }

    public override void Dispose() => EndSession();

    protected override void OnUpdate() => Tick?.Invoke();

    protected override void OnLateUpdate() => LateTick?.Invoke();

    /// <summary>Ends the level that is being played, and any load that is still waiting.</summary>
    protected void EndSession()
    {
        _loadCancellation?.Cancel();
        _loadCancellation?.Dispose();
        _loadCancellation = null;
        if (Session is { State: not GameState.Disposing })
        {
            ZezurUIContainer.Dispose();
            Session.Dispose();
        }
    }

    /// <summary>Replaces the session by one for the level that was warmed up.</summary>
    protected async Task StartSession(bool playtest, bool isRestart, CancellationToken cancellationToken)
    {
        EndSession();
        _loadCancellation = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        var token = _loadCancellation.Token;
        if (!WarmUp.LevelWarmUpCompleted)
        {
            await WarmUp.StartRemainingJobsForceful(token);
        }

        token.ThrowIfCancellationRequested();
        Level = WarmUp.GetLevelData() ?? throw new InvalidOperationException("No level has been warmed up.");
        var input = LevelExchange.LevelInputData ?? throw new InvalidOperationException("No level has been started.");
        BoardCatalogue.Instance.CreatePools();
        Session = Resolver.Resolve<GameSession>();
        Session.Initialize(this, input, Level, DefaultSystems, OptionalSystems, playtest, isRestart);
        ZezurUIContainer.Initialize(Session);

        // The last session's objects go now, before the first move, and the new session's move out of the young generation
        // at once: otherwise a collection of both tends to fall in the middle of a combo, and takes several milliseconds.
        // Where nobody sees the frames, no frame can stutter, and the young generation is collected as it fills.
        if (Host.ShowsFrames)
        {
            GC.Collect();
        }
    }
}
