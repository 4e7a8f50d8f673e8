using Kelbrine.Gameplay;
using Kelbrine.UI;

namespace Kelbrine.Tutorials;

/// <summary>Dims the screen around whatever a tutorial points at.</summary>
public interface IMaskingManager : IScreenMask
{
    /// <summary>Names the level whose board is masked from now on.</summary>
    void Reinitialize(GameSession session);
}
