using Kelbrine.Foundation;
using Kelbrine.Services;

namespace Kelbrine.UI;

/// <summary>Fetches a language's font, but not before the player has agreed to the terms.</summary>
public sealed class LanguageFontSource(IConsentManager consent, RemoteAssetManager remoteAssets) : ILanguageFontSource
{
    public async Task Download(AssetReference font, string displayName, Action onConnectionLost, CancellationToken cancellation)
    {
        await new IManager[] { consent, remoteAssets }.WhenAllReady(cancellation);
        await remoteAssets.RequestRemoteAsset(font, true, cancellation, onConnectionLost, null, displayName, onConnectionLost);
    }
}
