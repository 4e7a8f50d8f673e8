using Kelbrine.Gameplay;

namespace Kelbrine.Tutorials;

/// <summary>Dims the screen around whatever a tutorial points at.</summary>
public interface IMaskingManager
{
    bool IsMaskEnabled { get; }

    /// <summary>Names the level whose board is masked from now on.</summary>
    void Reinitialize(GameSession session);
}
