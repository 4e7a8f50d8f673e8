using Kelbrine.Foundation;
using SkiaSharp;

namespace Kelbrine.Services;

/// <summary>A small surface that nobody sees. The asset registry disposes it when its last user has released it.</summary>
public sealed class RenderTexture : IDisposable
{
    private const int Side = 64;

    private readonly SKBitmap _bitmap = new(Side, Side);
    private readonly SKCanvas _canvas;

    public RenderTexture() => _canvas = new SKCanvas(_bitmap);

    public bool IsDisposed { get; private set; }

    public void Draw(Art art)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        art.Paint(_canvas, SKRect.Create(Side, Side));
    }

    public void Dispose()
    {
        IsDisposed = true;
        _canvas.Dispose();
        _bitmap.Dispose();
    }
}

/// <summary>
/// A picture is read and parsed when it is first drawn, which would make its effect stutter. This draws prepared effects
/// off screen, a few in each frame.
/// </summary>
public sealed class ShowChildInSequence : Node
{
    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<ShowChildInSequence>();

    /// <param name="groups">The art keys of each prepared object, by its name.</param>
    public ShowChildInSequence(IEnumerable<IGrouping<string, string>> groups)
    {
        Visible = false;
        IndividualObjects = [.. groups.Select(Prepare)];
    }

    public IReadOnlyList<ShaderPreloaderIndividualObject> IndividualObjects { get; }

    public RenderTexture? RenderTexture { get; set; }

    /// <summary>Builds the preloader at the address, runs it, and releases it. False when there is no such preloader.</summary>
    public static async Task<bool> Run(
        AssetReference preloader, RemoteAssetConfigs configs, int frameByCount, CancellationToken cancellation)
    {
        var root = await AddressableWrapper.InstantiateAssetAsync<Node>(preloader, Stage.Root, cancellation);
        RenderTexture? texture = null;
        try
        {
            if (root?.Find<ShowChildInSequence>() is not { } sequence)
            {
                Logger.Warn(root is null ? $"{preloader} failed to load." : $"{preloader} has no {nameof(ShowChildInSequence)}.");
                return false;
            }

            sequence.RenderTexture = texture =
                await AddressableWrapper.LoadAssetAsync<RenderTexture>(configs.PreWarmRenderTexture, cancellation);
            await sequence.Load(frameByCount, cancellation);

            // The texture goes first, and the preloader a frame later.
            AddressableWrapper.ReleaseInstance(texture);
            texture = null;
            await Wait.NextFrame(cancellation);
            return true;
        }
        finally
        {
            AddressableWrapper.ReleaseInstance(texture);
            AddressableWrapper.ReleaseInstance(root);
        }
    }

    /// <summary>The last object always has a frame of its own.</summary>
    public async Task Load(int frameByCount, CancellationToken cancellation)
    {
        List<Node> shown = [];
        foreach (var (index, prepared) in IndividualObjects.Index())
        {
            if (shown.Count >= frameByCount || index == IndividualObjects.Count - 1)
            {
                await Wait.NextFrame(cancellation);
                shown.ForEach(node => node.Active = false);
                shown.Clear();
            }

            Show(prepared);
            shown.Add(prepared.Node);
        }

        RenderTexture = null;
        await Wait.NextFrame(cancellation);
    }

    private ShaderPreloaderIndividualObject Prepare(IGrouping<string, string> group)
    {
        var emitter = Add(new ParticleEmitter(new ParticleSettings { Art = [.. group] }).Named(group.Key).Inactive());
        return emitter.AddComponent(new ShaderPreloaderIndividualObject([emitter]));
    }

    private void Show(ShaderPreloaderIndividualObject prepared)
    {
        Logger.Debug($"Preloading object for shader {prepared.Node.Name}");
        prepared.Preload();
        foreach (var key in prepared.Node.FindAll<ParticleEmitter>().SelectMany(emitter => emitter.Settings.Art))
        {
            RenderTexture?.Draw(Art.Get(key));
        }
    }
}

/// <summary>Shows one particle of each emitter, so that their pictures are ready before play.</summary>
public sealed class ShaderPreloaderIndividualObject(IReadOnlyList<ParticleEmitter> particleSystemList) : Component
{
    public void Preload()
    {
        foreach (var emitter in particleSystemList)
        {
            emitter.Active = true;
            emitter.Play();
            emitter.Emit(1);
        }
    }
}
