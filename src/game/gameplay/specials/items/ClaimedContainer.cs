namespace Kelbrine.Gameplay;

/// <summary>A container that a colour bomb or its combo has picked, with the damage and locks held on it.</summary>
public class ClaimedContainer
{
    private readonly IDamagingSystem _damagingSystem;
    private readonly IFallSystem _fallSystem;
    private readonly IInteractionLockSystem _interactionLockSystem;
    private readonly List<Damage> _reserved = [];
    private readonly string _key;
    private bool _isFallLocked;
    private bool _isInteractionLocked = true;

    /// <summary>Claims the container: from now on the player and other effects leave it alone.</summary>
    public ClaimedContainer(GameSession session, string key, IContainer container)
    {
        _damagingSystem = session.RequireSystem<IDamagingSystem>();
        _fallSystem = session.RequireSystem<IFallSystem>();
        _interactionLockSystem = session.RequireSystem<IInteractionLockSystem>();
        _key = key;
        Container = container;
        _interactionLockSystem.LockInteraction(key, container);
    }

    public IContainer Container { get; }

    public void LockFall()
    {
        _isFallLocked = true;
        _fallSystem.LockFall(_key, Container);
    }

    /// <summary>Releases whichever locks are still held.</summary>
    public void Unlock()
    {
        if (_isFallLocked)
        {
            _isFallLocked = false;
            _fallSystem.UnlockFall(_key, Container);
        }

        if (_isInteractionLocked)
        {
            _isInteractionLocked = false;
            _interactionLockSystem.UnlockInteraction(_key, Container);
        }
    }

    public void StopPreExplosion() => (Container.Item?.View as IZezurView)?.StopAnimateCTPreExplosion();

    public void Reserve(Damage damage)
    {
        _reserved.Add(damage);
        _damagingSystem.CommitDamage(damage);
    }

    /// <summary>Aims the reserved neighbour hits at the items that stand in their cells now.</summary>
    public void RefreshNeighbours()
    {
        for (var i = 0; i < _reserved.Count; i++)
        {
            _reserved[i] = _reserved[i].RefreshNeighbourDamage();
        }
    }

    public void Submit() => Array.ForEach(TakeReserved(), _damagingSystem.SubmitDamage);

    /// <summary>Withdraws the reserved damage, and answers whether there was any.</summary>
    public bool Rollback()
    {
        var damages = TakeReserved();
        Array.ForEach(damages, _damagingSystem.RollbackDamage);
        return damages.Length > 0;
    }

    // Emptied first: a hit can fire the container's item, whose handlers come back here.
    private Damage[] TakeReserved()
    {
        var damages = _reserved.ToArray();
        _reserved.Clear();
        return damages;
    }
}
