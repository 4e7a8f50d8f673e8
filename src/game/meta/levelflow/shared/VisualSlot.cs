using Kelbrine.Services;

namespace Kelbrine.Meta.LevelFlow;

/// <summary>The place of a visual that is loaded by its address, and released with the popup.</summary>
public sealed class VisualSlot : Node
{
    private Node? _visual;

    public VisualSlot() => Size = new Vector2(288);

    public async Task Load(string? address, CancellationToken token)
    {
        if (!string.IsNullOrEmpty(address) && _visual is null)
        {
            _visual = await AddressableWrapper.InstantiateAssetAsync<Node>(address, this, token);
        }
    }

    protected override void OnDestroy() => AddressableWrapper.ReleaseInstance(_visual);
}
