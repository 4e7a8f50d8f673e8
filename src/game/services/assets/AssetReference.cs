using System.Diagnostics.CodeAnalysis;

namespace Kelbrine.Services;

/// <summary>Names an asset of the <see cref="AssetRegistry"/>. A plain address converts to one.</summary>
public sealed record AssetReference(string RuntimeKey)
{
    public static implicit operator AssetReference(string address) => new(address);

    public override string ToString() => RuntimeKey;
}

/// <summary>Checks of asset references.</summary>
public static class AssetReferenceExtensions
{
    public static bool IsValidReference([NotNullWhen(true)] this AssetReference? reference) =>
        reference is { RuntimeKey.Length: > 0 } && AssetRegistry.Instance.Contains<object>(reference);
}
