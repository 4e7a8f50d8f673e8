using Kelbrine.Gameplay;

namespace Kelbrine.Tutorials;

/// <summary>Dims the screen around whatever a tutorial points at.</summary>
public interface IMaskingManager
{
    bool IsMaskEnabled { get; }

    /// <summary>Called once the level's systems are active.</summary>
    void SetSession(GameSession session);
}
