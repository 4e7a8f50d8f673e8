/*
 * Curtains add themselves here when they initialize and leave when disposed. Those registered
 * while the session is initializing get their size in one pass in Activate, and later ones as they
 * register.
 */
namespace Kelbrine.Gameplay;

/// <summary>Keeps the list of the level's roller shutters.</summary>
public interface ICurtainSystem : IGameSystem
{
    bool HasCurtain { get; }

    IReadOnlyList<CurtainControllerObstacle> Curtains { get; }

    void RegisterCurtain(CurtainControllerObstacle curtain);

    void UnregisterCurtain(CurtainControllerObstacle curtain);
}

/// <inheritdoc cref="ICurtainSystem"/>
public sealed class CurtainSystem : SystemBase<ICurtainSystem>, ICurtainSystem
{
    private readonly List<CurtainControllerObstacle> _curtains = [];

    public bool HasCurtain => _curtains.Count > 0;

    /// <summary>
    /// This is the live list, not a copy, so registering or unregistering a curtain while a caller
    /// loops over it makes that loop throw.
    /// </summary>
    public IReadOnlyList<CurtainControllerObstacle> Curtains => _curtains;

    public void RegisterCurtain(CurtainControllerObstacle curtain)
    {
        _curtains.Add(curtain);
        // Activate sizes the curtains present during initialization; one that comes later has
        // missed that pass.
        if (Session.State != GameState.Initializing)
        {
            RefreshSize(curtain);
        }
    }

    /// <summary>
    /// Removing a curtain that is no longer listed does nothing, so one disposed after the list was
    /// cleared causes no error.
    /// </summary>
    public void UnregisterCurtain(CurtainControllerObstacle curtain) => _curtains.Remove(curtain);

    public override void Activate()
    {
        base.Activate();
        _curtains.ForEach(RefreshSize);
    }

    public override void Dispose()
    {
        base.Dispose();
        _curtains.Clear();
    }

    private static void RefreshSize(CurtainControllerObstacle curtain) => ((ICurtainView)curtain.Item.View).RefreshSize();
}
