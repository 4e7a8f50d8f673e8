using Kelbrine.Economy;

namespace Kelbrine.Meta.Shop;

/// <summary>Offers the committed rewards of a purchase to the scene on screen, to show and to submit.</summary>
public sealed record SceneSpecificPurchaseAnimationRequest(IReadOnlyList<InventoryTransactionToken> Tokens)
{
    /// <summary>The answer of whoever takes or refuses the request. The first one counts.</summary>
    public TaskCompletionSource<bool> AnimationRequestAccepted { get; } = new();

    /// <summary>Completed by whoever took the request, when the animation is over.</summary>
    public TaskCompletionSource<bool> AnimationCompletionsSource { get; } = new();
}
