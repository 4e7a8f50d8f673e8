using Kelbrine.Foundation;

namespace Kelbrine.Meta.Account;

/// <summary>The root of the manager graph. It is Ready once the player has agreed to the terms.</summary>
public interface IConsentManager : IManager
{
    bool IsConsentGiven { get; }
}
