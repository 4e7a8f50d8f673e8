/*
 * Checks how other players' pictures are loaded, shared, counted and stored. Each load goes
 * through one helper that asks the shared image store for a small picture; the driver's host then
 * runs the task to its end. A load that succeeds holds a reference until the test releases it, and
 * the count of pictures shows whether any is still held. Other tests cover which addresses are
 * accepted, and what a redirect leads to.
 */
using Kelbrine.Meta.Social;
using Kelbrine.Playtest;
using Kelbrine.UI;
using Quorvane.Platform.Networking;
using Quorvane.Platform.Tests;

namespace Kelbrine.App.Tests;

/// <summary>Other players' pictures, from the pretend social network of the game's own server.</summary>
public sealed class PictureCacheTests : IDisposable
{
    private readonly GameDriver _driver = new GameDriver(new() { Level = 12, SkipsTutorials = true }).Boot();
    /// <summary>
    /// Field initialisers run in the order written, so the game has booted before the image store
    /// is asked for.
    /// </summary>
    private readonly FBImages _images = FBImages.Instance();

    public void Dispose() => _driver.Dispose();

    private static string PictureOf(string socialId) =>
        $"{PlatformServices.Named("social").Address.TrimEnd('/')}/social/picture/{socialId}?width=64&height=64";

    [Fact]
    public void Overlapping_loads_share_one_picture_which_lives_until_its_last_release_and_is_kept_under_a_hashed_name()
    {
        // Both loads start before the host runs, so the second meets the first one's download. The
        // key climbs out of its folder on purpose: it must not shape the file's path.
        var (first, second) = (Load("../../friend", PictureOf("1000000000042")), Load("../../friend", PictureOf("1000000000042")));
        var (one, two) = (_driver.Host.Run(first), _driver.Host.Run(second));

        Assert.NotNull(one);
        Assert.Same(one, two);
        Assert.Equal(64, one.Width);
        _images.ReleaseReference("../../friend", FBImageSize.Small);
        // The count is of pictures, not of references: after one of two releases it is still 1,
        // and the image can still be read.
        Assert.Equal(1, _images.CountedPictures);
        Assert.True(one.Width > 0);
        _images.ReleaseReference("../../friend", FBImageSize.Small);
        Assert.Equal(0, _images.CountedPictures);

        var file = Assert.Single(Directory.GetFiles(_images.SavePath));
        // The file name is made from the key and the size together, so another size of the same
        // picture gets its own file.
        Assert.Equal(FBImages.FileNameOf("../../friend_Small"), Path.GetFileName(file));
        Assert.DoesNotContain("friend", string.Join(" ", Directory.GetFiles(Path.GetDirectoryName(_images.SavePath)!)));
    }

    [Fact]
    public void A_load_that_shared_a_download_given_up_by_its_first_caller_still_gets_the_picture()
    {
        using var recycled = new CancellationTokenSource();
        var given = _images.GetTexture(true, "friend", PictureOf("1000000000043"), FBImageSize.Small, false, recycled.Token, false);
        var shown = Load("friend", PictureOf("1000000000043"));
        // The caller that began the download leaves before the host has run, while the second
        // caller is already waiting on it.
        recycled.Cancel();

        Assert.NotNull(_driver.Host.Run(shown));
        Assert.True(given.IsCanceled);
        // The cancelled caller holds no reference, so a single release below brings the count to
        // zero.
        Assert.Equal(1, _images.CountedPictures);
        _images.ReleaseReference("friend", FBImageSize.Small);
        Assert.Equal(0, _images.CountedPictures);
    }

    [Fact]
    public void Only_a_png_from_the_networks_own_hosts_is_taken()
    {
        string[] refused =
        [
            "http://pictures.example.com/a.png",
            "file:///etc/passwd",
            "ftp://127.0.0.1/a.png",
            PictureOf("1000000000042") + "&redirect=false",
        ];

        // A refused picture gives null, not an exception, and takes no reference, so there is
        // nothing to release.
        Assert.All(refused, address => Assert.Null(_driver.Host.Run(Load("stranger", address))));
        Assert.Equal(0, _images.CountedPictures);
        Assert.False(FBImages.IsAllowedAddress("http://pictures.example.com/a.png"));
        Assert.True(FBImages.IsAllowedAddress(PictureOf("7")));
    }

    [Fact]
    public void A_picture_host_that_redirects_elsewhere_is_not_followed()
    {
        using var allowed = new ScriptedServer();
        using var elsewhere = new ScriptedServer();
        allowed.Answer = (302, "");
        allowed.AnswerHeaders["Location"] = $"http://localhost:{elsewhere.Address.Port}/a.png";
        var address = new Uri(allowed.Address, "/social/picture/7").AbsoluteUri;
        // Makes sure that the null below comes from the redirect and not from a refusal of the
        // first address.
        Assert.True(FBImages.IsAllowedAddress(address));

        Assert.Null(_driver.Host.Run(Load("redirected", address)));
        Assert.Single(allowed.Requests);
        Assert.Empty(elsewhere.Requests);
    }

    /// <summary>
    /// Keeps the picture on disk and not persistent. A caller that gets a picture owes one
    /// ReleaseReference with the same key and size.
    /// </summary>
    private Task<SkiaSharp.SKImage?> Load(string key, string address) =>
        _images.GetTexture(saveImageOnDisk: true, key, address, FBImageSize.Small, persistent: false, default, skipIfSilhouette: false);
}
