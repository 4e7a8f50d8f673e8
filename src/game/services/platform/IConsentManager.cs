using Kelbrine.Foundation;

namespace Kelbrine.Services;

/// <summary>The root of the manager graph. It is Ready once the player has agreed to the terms.</summary>
public interface IConsentManager : IManager
{
    bool IsConsentGiven { get; }

    /// <summary>Records the player's agreement, and becomes Ready.</summary>
    void SetConsent();
}
