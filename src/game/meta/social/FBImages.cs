/*
 * Fetches players' pictures and shares them between the places that show them. GetTexture looks in
 * memory, then on disk, then joins a running load or starts a download, which caches the picture
 * and may save it. A picture taken without the persistent flag must be given back through
 * ReleaseReference with the same key and size, and the last release destroys it. The dictionaries
 * have no lock; the work handed to Io.Run only reads the network and leaves them alone.
 */
using System.Security.Cryptography;
using System.Text;
using Kelbrine.Foundation;
using Kelbrine.UI;
using Newtonsoft.Json;
using Quorvane.Platform.Networking;
using SkiaSharp;

namespace Kelbrine.Meta.Social;

/// <summary>
/// Other players' pictures from the social network, by key and address: counted in memory while somebody shows them, or
/// kept for the whole run, and on disk as PNG files that are good for a day. A key comes from another player, so the
/// files are named by its hash; pictures come only from the network's hosts over http(s), and only PNGs of a bounded
/// size are taken. Two loads of one picture at the same time share one download.
/// </summary>
public sealed class FBImages : IFBImages, IDisposable
{
    public const int FilesToKeep = 200;
    /// <summary>
    /// The folder is pruned only above this number, and then down to FilesToKeep, so that not every
    /// save has to delete.
    /// </summary>
    private const int MostFiles = 249;
    private const int DefaultMaxBytes = 1024 * 1024;
    private static readonly TimeSpan FileLifetime = TimeSpan.FromDays(1);
    private static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("FBImages");
    private static FBImages? _instance;

    /// <summary>
    /// Pictures without a count: neither ReleaseReference nor Dispose touches them.
    /// </summary>
    private readonly Dictionary<string, SKImage> _persistentImageCache = [];
    private readonly Dictionary<string, FBImageReference> _fbImageCache = [];
    /// <summary>
    /// Running downloads by cache key, entered and removed by the caller that started them.
    /// </summary>
    private readonly Dictionary<string, Task<SKImage?>> _loading = [];
    private bool _isDestroyed;

    private FBImages() => SavePath = Path.Combine(Host.DataFolder, "fbImages");

    /// <summary>
    /// When the runtime stops, the counted pictures are destroyed and the instance is dropped, so
    /// the next Instance call builds a new one.
    /// </summary>
    static FBImages() => Runtime.Stopped += () =>
    {
        _instance?.Dispose();
        _instance = null;
    };

    /// <summary>The cache folder.</summary>
    public string SavePath { get; }

    /// <summary>How many pictures are held with a count, for the playtest's dump and for tests.</summary>
    public int CountedPictures => _fbImageCache.Count;

    public static FBImages Instance()
    {
        // True for no instance as well as for one that has been disposed.
        if (_instance is not { _isDestroyed: false })
        {
            _instance = new FBImages();
        }

        return _instance;
    }

    /// <summary>
    /// The size is part of the key, so two sizes of one player's picture are cached, counted and
    /// stored apart.
    /// </summary>
    public static string BuildCacheKey(string fbId, FBImageSize imageSize) => $"{fbId}_{imageSize}";

    /// <summary>The file of a cache key: its hash, so that no key can name a path.</summary>
    public static string FileNameOf(string cacheKey) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(cacheKey)));

    /// <summary>Whether an address may be fetched: http(s) on the social network's host or a listed picture host.</summary>
    public static bool IsAllowedAddress(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && AllowedHosts().Contains(uri.Host, StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// Returns null when there is no picture or the load fails, and throws only on cancellation.
    /// Each non-null result of a call that is not persistent stands for one reference.
    /// </summary>
    public async Task<SKImage?> GetTexture(
        bool saveImageOnDisk,
        string key,
        string imageUrl,
        FBImageSize imageSize,
        bool persistent,
        CancellationToken cancellationToken,
        bool skipIfSilhouette)
    {
        var cacheKey = BuildCacheKey(key, imageSize);
        SKImage? sprite = null;
        try
        {
            // Both lookups take the reference themselves, so the picture can be returned as it is.
            if (TryLoadImageFromCache(cacheKey, out sprite, persistent) || TryLoadImageFromFile(cacheKey, out sprite, imageSize, persistent))
            {
                return sprite;
            }

            // A load of the same picture is under way: wait for it, then take a reference of its picture.
            if (!_loading.TryGetValue(cacheKey, out var loading) || loading.IsCompleted)
            {
                // The download runs under this first caller's token. It is entered in _loading
                // before it is awaited, so that later callers find it.
                loading = Download(saveImageOnDisk, cacheKey, imageUrl, persistent, skipIfSilhouette, cancellationToken);
                _loading[cacheKey] = loading;
                try
                {
                    return sprite = await loading;
                }
                finally
                {
                    // A caller that outlived this load may have started the next one under the same key.
                    if (_loading.GetValueOrDefault(cacheKey) == loading)
                    {
                        _loading.Remove(cacheKey);
                    }
                }
            }

            SKImage? shared;
            try
            {
                // Cancelling here ends only this caller's wait; the shared download goes on.
                shared = await loading.WaitAsync(cancellationToken);
            }
            catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
            {
                // The caller whose load this one shared gave it up, as a recycled row does: load it for this caller.
                return await GetTexture(saveImageOnDisk, key, imageUrl, imageSize, persistent, cancellationToken, skipIfSilhouette);
            }

            // The download counted one reference, for the caller that started it. This lookup adds
            // the waiting caller's own, giving 2 for two callers, or moves the picture to the
            // persistent ones.
            return shared is not null && TryLoadImageFromCache(cacheKey, out sprite, persistent) ? sprite : null;
        }
        catch (Exception error)
        {
            // The caller will get no picture to release, so a reference already taken is given
            // back here.
            if (sprite is not null)
            {
                ReleaseReference(cacheKey);
            }

            // Cancellation must reach the caller, and the waiting branch above relies on seeing
            // it; other errors end as a warning and null.
            if (error is OperationCanceledException)
            {
                throw;
            }

            Logger.Warn("Can not Get Image:" + error.Message);
            return null;
        }
    }

    public void ReleaseReference(string key, FBImageSize imageSize)
    {
        try
        {
            ReleaseReference(BuildCacheKey(key, imageSize));
        }
        catch (Exception error)
        {
            Logger.Warn("Can not Release Reference:" + error.Message);
        }
    }

    public void ReleaseReference(string cacheKey)
    {
        // A count of 2 drops to 1 and the picture stays; 1 drops to 0 and it is destroyed. A key
        // that is not counted, such as that of a persistent picture, is ignored.
        if (_fbImageCache.TryGetValue(cacheKey, out var reference) && --reference.ReferenceCount <= 0)
        {
            reference.Sprite.Dispose();
            _fbImageCache.Remove(cacheKey);
        }
    }

    /// <summary>Destroys every counted picture; those kept for the run stay.</summary>
    public void Dispose()
    {
        // Makes the next Instance call create a fresh object instead of handing out this one.
        _isDestroyed = true;
        foreach (var reference in _fbImageCache.Values)
        {
            reference.Sprite.Dispose();
        }

        _fbImageCache.Clear();
    }

    /// <summary>
    /// Read from the settings on each check; entries of the list that are not strings are skipped.
    /// </summary>
    private static IEnumerable<string> AllowedHosts() =>
        [PlatformServices.Named("social").Name, .. Settings.GetList("friends.pictureHosts").OfType<string>()];

    /// <summary>
    /// A missing, unreadable, zero or negative setting gives the default of 1,048,576 bytes.
    /// </summary>
    private static int MaxBytes => int.TryParse(Settings.Get("friends.pictureMaxBytes"), out var bytes) && bytes > 0
        ? bytes : DefaultMaxBytes;

    /// <summary>
    /// Data shorter than the signature, empty data included, is not a PNG.
    /// </summary>
    private static bool IsPng(byte[] bytes) => bytes.AsSpan().StartsWith(PngSignature);

    private async Task<SKImage?> Download(
        bool saveImageOnDisk, string cacheKey, string imageUrl, bool persistent, bool skipIfSilhouette, CancellationToken cancellation)
    {
        if (skipIfSilhouette)
        {
            // Asks for a description of the picture in JSON instead of the picture. The parameter
            // is joined with an ampersand, so the address must already have a query.
            var query = await IsDefaultProfilePicture(imageUrl + "&redirect=false", cancellation);
            // A missing description, a silhouette or a missing address all end without a picture,
            // and nothing is cached.
            if (query.Picture is not { IsSilhouette: false, Url: { } url })
            {
                return null;
            }

            // The address from the answer passes the same host check in Fetch as the first one.
            imageUrl = url;
        }

        var (bytes, error) = await Fetch(imageUrl, cancellation);
        // The signature is checked before decoding; a decoder that can not read the data also
        // gives null.
        var image = bytes is not null && IsPng(bytes) ? SKImage.FromEncodedData(bytes) : null;
        if (image is null)
        {
            Logger.Warn("FB Friend Texture Error:" + (error ?? "the answer is not a PNG picture"));
            return null;
        }

        // Cached before it is saved, so the picture can be shown even if writing the file fails.
        var sprite = CacheImageReference(cacheKey, image, persistent);
        if (saveImageOnDisk)
        {
            SaveImage(bytes!, cacheKey);
        }

        return sprite;
    }

    /// <summary>The body of an allowed address, at most the size limit; an error text instead of a failure.</summary>
    private static async Task<(byte[]? Bytes, string? Error)> Fetch(string address, CancellationToken cancellation)
    {
        if (!IsAllowedAddress(address))
        {
            return (null, "the address is not one of the social network's");
        }

        var http = Host.Http;
        return await Io.Run(async () =>
        {
            try
            {
                // Returns once the headers are in, so that the size can be judged before the body
                // is read.
                using var response = await http.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, cancellation);
                if (!response.IsSuccessStatusCode)
                {
                    return ((byte[]?)null, (string?)$"status {(int)response.StatusCode}");
                }

                // Without a declared length the comparison is false, and the loop below does the
                // limiting.
                if (response.Content.Headers.ContentLength > MaxBytes)
                {
                    return (null, "the picture is too large");
                }

                await using var body = await response.Content.ReadAsStreamAsync(cancellation);
                using var copy = new MemoryStream();
                var buffer = new byte[16 * 1024];
                int read;
                while ((read = await body.ReadAsync(buffer, cancellation)) > 0)
                {
                    // Checked before the copy grows. At the default limit 64 full buffers of
                    // 16,384 bytes just fit, and one more byte is refused.
                    if (copy.Length + read > MaxBytes)
                    {
                        return (null, "the picture is too large");
                    }

                    copy.Write(buffer, 0, read);
                }

                return (copy.ToArray(), null);
            }
            catch (HttpRequestException failure)
            {
                // Only request failures become an error text; cancellation and other exceptions
                // travel up to GetTexture.
                return (null, failure.HttpRequestError.ToString());
            }
        });
    }

    private bool TryLoadImageFromCache(string cacheKey, out SKImage? sprite, bool persistent)
    {
        // Persistent pictures come first and are returned without counting.
        if (_persistentImageCache.TryGetValue(cacheKey, out sprite))
        {
            return true;
        }

        if (_fbImageCache.TryGetValue(cacheKey, out var reference))
        {
            sprite = reference.Sprite;
            // A persistent request moves the picture out of the counted ones. Releases by those
            // who already show it then find no count, and it stays alive.
            if (persistent)
            {
                _persistentImageCache[cacheKey] = sprite;
                _fbImageCache.Remove(cacheKey);
            }
            else
            {
                reference.ReferenceCount++;
            }

            return true;
        }

        return false;
    }

    private bool TryLoadImageFromFile(string cacheKey, out SKImage? sprite, FBImageSize imageSize, bool persistent)
    {
        sprite = null;
        try
        {
            var path = Path.Combine(SavePath, FileNameOf(cacheKey));
            // A file 25 hours old is passed over, not deleted; it goes when it is overwritten or
            // pruned.
            if (!File.Exists(path) || Host.Clock.UtcNow - File.GetLastWriteTimeUtc(path) > FileLifetime)
            {
                return false;
            }

            var bytes = Host.Files.ReadBytes(path);
            // A damaged file counts as a miss, so that GetTexture goes on to download the picture.
            if (!IsPng(bytes) || SKImage.FromEncodedData(bytes) is not { } image)
            {
                return false;
            }

            sprite = CacheImageReference(cacheKey, image, persistent);
            return true;
        }
        catch (Exception error)
        {
            Logger.Warn("Failed to load image from file: " + error.Message);
            return false;
        }
    }

    private SKImage CacheImageReference(string cacheKey, SKImage image, bool persistent)
    {
        if (persistent)
        {
            _persistentImageCache[cacheKey] = image;
        }
        else if (_fbImageCache.TryGetValue(cacheKey, out var shown))
        {
            // The picture is already shown by somebody: one more reference to it, and the copy is not needed.
            shown.ReferenceCount++;
            image.Dispose();
            return shown.Sprite;
        }
        else
        {
            // The first reference belongs to the caller for whom the picture was loaded.
            _fbImageCache[cacheKey] = new FBImageReference(image, 1);
        }

        return image;
    }

    /// <summary>
    /// Stores the downloaded bytes as they came, so they meet the same PNG check when read back.
    /// Errors are only logged, as the picture is in memory by now.
    /// </summary>
    private void SaveImage(byte[] png, string cacheKey)
    {
        try
        {
            Host.Files.CreateDirectory(SavePath);
            var path = Path.Combine(SavePath, FileNameOf(cacheKey));
            Host.Files.Delete(path);
            Host.Files.WriteBytes(path, png);
            ClearOldImages();
        }
        catch (Exception error)
        {
            Logger.Warn("Can not Save Image:" + error.Message);
        }
    }

    private void ClearOldImages()
    {
        try
        {
            if (!Directory.Exists(SavePath))
            {
                return;
            }

            var files = new DirectoryInfo(SavePath).GetFiles();
            if (files.Length <= MostFiles)
            {
                return;
            }

            // Oldest first: with 250 files the 50 oldest go and 200 stay, while 249 files are left
            // alone.
            foreach (var file in files.OrderBy(file => file.LastWriteTimeUtc).Take(files.Length - FilesToKeep))
            {
                file.Delete();
            }
        }
        catch (Exception error)
        {
            Logger.Warn("Can not Clear Old Images:" + error.Message);
        }
    }

    /// <summary>
    /// A failed fetch, malformed JSON and a JSON null all give a query without a picture, which
    /// Download takes as nothing to show.
    /// </summary>
    private static async Task<FbPictureQuery> IsDefaultProfilePicture(string url, CancellationToken cancellation)
    {
        var (bytes, error) = await Fetch(url, cancellation);
        if (bytes is null)
        {
            Log.Info("Error fetching Facebook profile picture: " + error);
            return new FbPictureQuery(null);
        }

        try
        {
            Log.Info("Error fetching Facebook profile picture: OK");
            return JsonConvert.DeserializeObject<FbPictureQuery>(Encoding.UTF8.GetString(bytes)) ?? new FbPictureQuery(null);
        }
        catch (JsonException failure)
        {
            Log.Info("Error fetching Facebook profile picture: " + failure.Message);
            return new FbPictureQuery(null);
        }
    }

    /// <summary>A counted picture, and how many are showing it.</summary>
    private sealed class FBImageReference(SKImage sprite, int referenceCount)
    {
        public SKImage Sprite { get; } = sprite;

        /// <summary>
        /// Starts at 1 and rises with each further taker; ReleaseReference removes the entry when
        /// it reaches 0.
        /// </summary>
        public int ReferenceCount { get; set; } = referenceCount;
    }
}
