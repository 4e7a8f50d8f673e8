using Autofac;
using Kelbrine.App;

namespace Kelbrine.Gameplay;

/// <summary>A scene in which levels are played. It holds what the board needs of the screen, and ticks the session.</summary>
public abstract class SessionScene : SceneController
{
    /// <summary>What the HUD's two panels take of the canvas, and a margin for the board's frame.</summary>
    private static readonly Insets BoardMargins = new(Left: 32, Top: 336, Right: 32, Bottom: 248);

    protected SessionScene(string name, IComponentContext resolver) : base(name)
    {
        SceneCamera = null;
        ZezurUIContainer = Add(new ZezurUIContainer(resolver));
        FullscreenArea = ZezurUIContainer.Add(new Node(nameof(FullscreenArea)).Stretched());
        PlayableArea = ZezurUIContainer.Add(new Node(nameof(PlayableArea)).Stretched(BoardMargins));
    }

    public event Action? Tick;

    public event Action? LateTick;

    public ZezurUIContainer ZezurUIContainer { get; }
    public Node FullscreenArea { get; }

    /// <summary>The part of the canvas that the board is fitted into.</summary>
    public Node PlayableArea { get; }

    /// <summary>Clips items that are coming out of a spawner. The background system gives it its shape.</summary>
    public Mask SpawnMask => field ??= Add(new Mask { Name = nameof(SpawnMask) });

    public GameSession? Session { get; private set; }

    public abstract Task LoadLevel(CancellationToken cancellationToken, bool isRestart);

    public abstract void Restart(bool isFail);

    public abstract void GoToMainMenu(bool isFail);

    public abstract void DebugRestart();

    public abstract void DebugPreviousLevel();

    public abstract void DebugNextLevel();

    protected override void OnUpdate() => Tick?.Invoke();

    protected override void OnLateUpdate() => LateTick?.Invoke();
}
