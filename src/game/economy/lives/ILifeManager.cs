using Kelbrine.Foundation;

namespace Kelbrine.Economy;

/// <summary>The limit of lives has changed.</summary>
public sealed record MaxLivesUpdated;

/// <summary>Refills the player's lives over time.</summary>
public interface ILifeManager : IManager
{
    bool IsLifeFull { get; }

    /// <summary>In seconds.</summary>
    float GetTimeForNextLife();
}
