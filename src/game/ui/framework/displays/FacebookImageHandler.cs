using SkiaSharp;

namespace Kelbrine.UI;

/// <summary>The sizes, in pixels, in which pictures are fetched from the social network.</summary>
public enum FBImageSize
{
    Small = 64,
    Normal = 128,
    Large = 256,
}

/// <summary>The cache of players' pictures from the social network, which counts who is using each.</summary>
public interface IFBImages
{
    /// <summary>Null when the picture cannot be had.</summary>
    Task<SKImage?> GetTexture(
        bool saveOnDisk,
        string key,
        string address,
        FBImageSize size,
        bool persistent,
        CancellationToken token,
        bool skipIfSilhouette);

    void ReleaseReference(string key, FBImageSize size);
}

/// <summary>Shows a bitmap that somebody else owns, covering the node's rectangle.</summary>
public sealed class Photo : Drawable
{
    private Bitmap? _bitmap;

    public SKImage? Image { get; set; }

    protected override void Draw(in DrawContext context)
    {
        if (Image is { } image)
        {
            var natural = new Vector2(image.Width, image.Height);
            var ratio = context.Rect.Size / natural;
            _bitmap = _bitmap?.Image == image ? _bitmap : new Bitmap(image);
            context.DrawImage(
                _bitmap, Rect.Around(context.Rect.Center, natural * MathF.Max(ratio.X, ratio.Y)), context.LookOf(this));
        }
    }
}

/// <summary>
/// Loads one picture from the social network into a photo, and gives it back when disposed. When the cache has no
/// picture to give, <paramref name="missing"/> is told. With <paramref name="skipIfSilhouette"/> the network's grey
/// stand-in for a user who set no picture counts as none.
/// </summary>
public sealed class FacebookImageHandler(
    IFBImages cache, string fbId, string address, Photo photo, FBImageSize size, bool isPersistent, Action? missing = null,
    bool skipIfSilhouette = false)
    : IDisposable
{
    private CancellationTokenSource? _load;

    public void Load()
    {
        Dispose();
        _load = new();
        Fetch(_load.Token).Forget();
    }

    public void Dispose()
    {
        _load?.Cancel();
        _load?.Dispose();
        _load = null;
        if (photo.Image is not null)
        {
            photo.Image = null;
            cache.ReleaseReference(fbId, size);
        }
    }

    private async Task Fetch(CancellationToken token)
    {
        var image = await cache.GetTexture(saveOnDisk: true, fbId, address, size, isPersistent, token, skipIfSilhouette);
        if (!token.IsCancellationRequested)
        {
            photo.Image = image;
            if (image is null)
            {
                missing?.Invoke();
            }
        }
        else if (image is not null)
        {
            cache.ReleaseReference(fbId, size);
        }
    }
}
