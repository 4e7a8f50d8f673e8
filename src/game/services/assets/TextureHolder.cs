using Kelbrine.Config;

namespace Kelbrine.Services;

/// <summary>The art keys of resources and milestone targets, as an asset.</summary>
public sealed class TextureHolder
{
    public string GetResourceTypeAssetReferenceAtlasedSprite(ResourceType type) => type.IconKey();

    public string GetTargetObjectAssetReferenceAtlasedSprite(TargetObject target) => target.IconKey();
}
