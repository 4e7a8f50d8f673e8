using Kelbrine.Foundation;

namespace Kelbrine.Data;

/// <summary>The part of the public profile that tells how far the player has come in the levels.</summary>
public interface ILevelProfile : IManager
{
    void SetActiveLevel(int level);

    void IncrementFirstTryVictory();
}
