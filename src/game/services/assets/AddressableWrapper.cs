/*
 * Loads assets from the registry, builds nodes and scenes from prefabs, and gives back the counts
 * that these hold. Plain loads run inside Guarded, which waits for the start-up and turns a failed
 * download into null; remote loads pass through WhenAvailable first, which asks the remote asset
 * manager for the asset. Inject begins the start-up, and the two start-up fields it drives decide
 * whether loads wait or fail and whether releases are refused. Each built node carries an
 * InstanceMark, which returns the prefab's count once, however the node ends.
 */
using System.Globalization;
using Autofac;
using Kelbrine.Foundation;

namespace Kelbrine.Services;

/// <summary>
/// The one way to load, instantiate and release assets. Whoever receives something gives it back once, through
/// <c>ReleaseInstance</c>. A failed download gives null; any other failure reaches the caller.
/// </summary>
public sealed class AddressableWrapper : SingletonComponent<AddressableWrapper>
{
    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("AddressableWrapper");

    private IRemoteAssetManager? _remoteAssets;
    private IRemoteAssetTelemetry? _telemetry;
    private TextureHolder? _textureHolder;
    private ProfilePictureCollection? _profilePictures;
    /// <summary>
    /// True only while Initialize runs, so it is false before Inject as well as after the start-up.
    /// </summary>
    private bool _isStartingUp;
    /// <summary>
    /// Kept after a failed start-up so that each load that waits for it fails with this as the
    /// inner exception. A new Initialize clears it.
    /// </summary>
    private Exception? _startUpFailure;

    /// <summary>Null until the start-up has finished, like <see cref="ProfilePictures"/>.</summary>
    public static TextureHolder? TextureHolder => Instance._textureHolder;

    public static ProfilePictureCollection? ProfilePictures => Instance._profilePictures;

    public static Task<T?> LoadAssetAsync<T>(
        AssetReference key, CancellationToken cancellation = default, bool waitInitialize = true)
        where T : class =>
        Guarded(() => AssetRegistry.Instance.AcquireAsync<T>(key, cancellation), key.RuntimeKey, waitInitialize, cancellation);

    /// <summary>Builds a node under the parent, or in the active scene. What is not given stays as its factory left it.</summary>
    /// <remarks>With a resolver, the <c>Inject</c> methods of the new tree are called before it comes to life.</remarks>
    public static Task<Node?> InstantiateAssetAsync(
        AssetReference key,
        CancellationToken cancellation = default,
        Vector2? localPosition = null,
        float? localRotation = null,
        Vector2? localScale = null,
        Node? parent = null,
        IComponentContext? resolver = null,
        bool waitInitialize = true)
    {
        return Guarded(Instantiate, "", waitInitialize, cancellation);

        async Task<Node> Instantiate()
        {
            var node = await Build(key, cancellation);
            try
            {
                node.Position = localPosition ?? node.Position;
                node.Rotation = localRotation ?? node.Rotation;
                node.Scale = localScale ?? node.Scale;
                resolver?.InjectTree(node);
                return (parent ?? Stage.World).Add(node);
            }
            catch
            {
                // Set-up can fail after the prefab's count was taken. Destroying the node also
                // fires the release that Build registered on it, so the count is not left behind.
                node.DestroyNow();
                throw;
            }
        }
    }

    /// <summary>Builds a node of a known class under the parent.</summary>
    public static async Task<T?> InstantiateAssetAsync<T>(
        AssetReference key, Node? parent, CancellationToken cancellation = default, IComponentContext? resolver = null)
        where T : Node => (T?)await InstantiateAssetAsync(key, cancellation, parent: parent, resolver: resolver);

    /// <summary>Has the asset fetched first; null when it is not available.</summary>
    public static Task<T?> LoadRemoteAssetAsync<T>(
        AssetReference key, bool tryWaitUntilDownloaded, CancellationToken cancellation = default, bool waitInitialize = true)
        where T : class =>
        WhenAvailable(
            key, tryWaitUntilDownloaded, waitInitialize, () => LoadAssetAsync<T>(key, cancellation, false), cancellation);

    /// <inheritdoc cref="LoadRemoteAssetAsync"/>
    public static Task<Node?> InstantiateRemoteAssetAsync(
        AssetReference key,
        bool tryWaitUntilDownloaded,
        CancellationToken cancellation = default,
        Vector2? localPosition = null,
        float? localRotation = null,
        Vector2? localScale = null,
        Node? parent = null,
        IComponentContext? resolver = null,
        bool waitInitialize = true) =>
        WhenAvailable(
            key,
            tryWaitUntilDownloaded,
            waitInitialize,
            () => InstantiateAssetAsync(key, cancellation, localPosition, localRotation, localScale, parent, resolver, false),
            cancellation);

    /// <summary>Destroys an instantiated node. False for a node that was not made here, which is left alone.</summary>
    public static bool ReleaseInstance(Node? instance)
    {
        // Null, a node without a mark and a node already released all give false, so a second call
        // for the same node does nothing.
        if (!MayRelease() || instance?.Get<InstanceMark>() is not { IsReleased: false } mark)
        {
            return false;
        }

        // The mark is released before the node is destroyed. Destroying it calls Release again
        // through the destroy token, which then finds IsReleased set and leaves the count alone.
        mark.Release();
        instance.Destroy();
        return true;
    }

    /// <summary>
    /// Chooses by the runtime type, so a node held in an object variable is still destroyed and not
    /// handed to the registry as an asset. Null is ignored.
    /// </summary>
    public static void ReleaseInstance(object? asset)
    {
        if (asset is Node node)
        {
            ReleaseInstance(node);
        }
        else if (asset is not null && MayRelease())
        {
            AssetRegistry.Instance.Release(asset);
        }
    }

    /// <summary>Ask with <see cref="Prefab"/> for something to instantiate.</summary>
    public static bool AssetExists<T>(string address) => AssetRegistry.Instance.Contains<T>(address);

    /// <summary>
    /// Does not run inside Guarded, so a failed download is thrown here instead of giving null. The
    /// prefab must build a Scene, or the cast throws.
    /// </summary>
    public static async Task<SceneInstance> LoadSceneAdditive(AssetReference key, CancellationToken cancellation = default)
    {
        await WaitForStartUp(true, cancellation);
        return new SceneInstance((Scene)await Build(key, cancellation));
    }

    public static async Task UnloadScene(SceneInstance instance, CancellationToken cancellation = default)
    {
        await WaitForStartUp(true, cancellation);
        // WaitForStartUp looks at the token only when it really has to wait, so an unload that is
        // already cancelled is stopped here.
        cancellation.ThrowIfCancellationRequested();
        Stage.Unload(instance.Scene);
    }

    /// <summary>Logs any failure of the asset system, and tells whether it was a failed download.</summary>
    public static bool TryLogRemoteException(Exception error, string? assetDebugName)
    {
        // A download failure may arrive wrapped in other exceptions; the innermost one decides the
        // answer.
        var cause = error.GetBaseException();
        var attributes = cause.Message.ErrorPathProperties();
        attributes["AssetDebugName"] = assetDebugName ?? "";
        attributes["ExceptionType"] = cause.GetType().FullName!;
        attributes["ExceptionMessage"] = cause.GetLogMessage();
        if (cause is RemoteDownloadException { Result: { } request })
        {
            attributes["Result"] = request.Result;
            attributes["Url"] = request.Url;
            attributes["Error"] = request.Error;
            attributes["ResponseCode"] = request.ResponseCode.ToString(CultureInfo.InvariantCulture);
        }

        // Tested apart from the block above, because a download failure without a request still
        // has to be counted.
        if (cause is RemoteDownloadException)
        {
            Instance._telemetry?.AddRemoteAssetError();
        }

        Logger.Error("Error while downloading asset bundle", properties: attributes);
        return cause is RemoteDownloadException;
    }

    /// <summary>Begins the start-up, for which loads wait. Without it they are served straight from the registry.</summary>
    public void Inject(IRemoteAssetManager remoteAssets, IRemoteAssetTelemetry? telemetry)
    {
        (_remoteAssets, _telemetry) = (remoteAssets, telemetry);
        // Initialize sets its flag before its first await, so loads made right after Inject
        // already wait. It runs on in the background, and loads learn of its failure through the
        // stored exception.
        Initialize(remoteAssets, DestroyToken).Forget();
    }

    private static async Task<T?> Guarded<T>(Func<Task<T>> load, string name, bool waitInitialize, CancellationToken cancellation)
        where T : class
    {
        // Stands outside the try, so a failed start-up is thrown to the caller and is neither
        // logged as an asset error nor turned into null.
        await WaitForStartUp(waitInitialize, cancellation);
        try
        {
            return await load();
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            if (!TryLogRemoteException(error, name))
            {
                throw;
            }

            return null;
        }
    }

    /// <summary>
    /// The order is wait, request, load. The load passed in skips the start-up wait, which has been
    /// done here. Without a remote manager the asset is loaded directly.
    /// </summary>
    private static async Task<T?> WhenAvailable<T>(
        AssetReference key, bool tryWaitUntilDownloaded, bool waitInitialize, Func<Task<T?>> load, CancellationToken cancellation)
        where T : class
    {
        await WaitForStartUp(waitInitialize, cancellation);
        var remoteAssets = Instance._remoteAssets;
        if (remoteAssets is not null && !await remoteAssets.RequestRemoteAsset(key, tryWaitUntilDownloaded, cancellation))
        {
            return null;
        }

        var result = await load();
        if (result is not null)
        {
            remoteAssets?.SetDisplayName(key, (result as Node)?.Name ?? key.RuntimeKey);
        }

        return result;
    }

    /// <summary>
    /// Each call takes one count on the prefab. Two instances make two; the registry drops the
    /// prefab when the second is given back.
    /// </summary>
    private static async Task<Node> Build(AssetReference key, CancellationToken cancellation)
    {
        var prefab = await AssetRegistry.Instance.AcquireAsync<Prefab>(key, cancellation);
        var mark = new InstanceMark(prefab);
        try
        {
            var node = prefab.Instantiate();
            // Covers nodes that are destroyed without ReleaseInstance, such as those that go with
            // their parent scene.
            node.AddComponent(mark).DestroyToken.Register(mark.Release);
            return node;
        }
        catch
        {
            // No node exists to carry the mark when the factory throws, so the count is returned
            // by hand.
            mark.Release();
            throw;
        }
    }

    /// <summary>
    /// With wait false, both the waiting and the check for a failed start-up are skipped.
    /// </summary>
    private static async Task WaitForStartUp(bool wait, CancellationToken cancellation)
    {
        var wrapper = Instance;
        if (wait && wrapper._isStartingUp)
        {
            await Wait.While(() => wrapper._isStartingUp, cancellation);
        }

        if (wait && wrapper._startUpFailure is { } failure)
        {
            throw new InvalidOperationException("The asset system failed to start.", failure);
        }
    }

    private static bool MayRelease()
    {
        // Asks IsManagerActive first, so Instance is not touched when no wrapper is active;
        // releases are then allowed.
        var isStartingUp = IsManagerActive() && Instance._isStartingUp;
        if (isStartingUp)
        {
            Logger.Error("The asset system is not initialised.", nameof(ReleaseInstance));
        }

        return !isStartingUp;
    }

    private async Task Initialize(IRemoteAssetManager remoteAssets, CancellationToken cancellation)
    {
        (_isStartingUp, _startUpFailure) = (true, null);
        try
        {
            if (!await new[] { remoteAssets }.WhenAllReady(cancellation))
            {
                throw new InvalidOperationException($"The remote asset manager ended {remoteAssets.ManagerState}.");
            }

            // Must not wait for the start-up: that would wait for this very method to end. A
            // failed download leaves the field null and the start-up still succeeds.
            _textureHolder ??= await LoadAssetAsync<TextureHolder>(nameof(TextureHolder), cancellation, false);
            _profilePictures ??= await LoadAssetAsync<ProfilePictureCollection>(nameof(ProfilePictureCollection), cancellation, false);
        }
        catch (Exception error)
        {
            _startUpFailure = error;
            throw;
        }
        finally
        {
            // Cleared after the failure has been stored, so a load that stops waiting also sees
            // the failure.
            _isStartingUp = false;
        }
    }

    /// <summary>Holds an instance's count on its prefab, until it is released or destroyed with its scene.</summary>
    private sealed class InstanceMark(Prefab prefab) : Component
    {
        /// <summary>
        /// Holds on to the registry that was current when the instance was made, because
        /// AssetRegistry.Instance is replaced after the runtime stops.
        /// </summary>
        private readonly AssetRegistry _registry = AssetRegistry.Instance;

        public bool IsReleased { get; private set; }

        public void Release()
        {
            if (!IsReleased)
            {
                IsReleased = true;
                _registry.Release(prefab);
            }
        }
    }
}
