/*
 * Runs a portrait against an in-memory picture service and checks what it shows and which pictures
 * it gives back. The service answers from Pending if the key is there and otherwise at once with
 * Image, so a test can stage a late picture, an immediate one or none. Released keeps the returned
 * keys in order.
 */
using Autofac;
using Kelbrine.Services;
using SkiaSharp;

namespace Kelbrine.UI.Tests;

/// <summary>A portrait asked for a player's social-network picture.</summary>
public sealed class ProfilePicturePortraitTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Pictures _pictures = new();
    private readonly UiStage _ui;

    /// <summary>
    /// Field initializers run before this body, so the host and the picture service already exist
    /// when the stage is built from them.
    /// </summary>
    public ProfilePicturePortraitTests() =>
        _ui = new UiStage(_host, builder => builder.RegisterInstance<IFBImages>(_pictures));

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_picture_that_cannot_be_had_leaves_the_default_portrait_and_one_that_comes_shows_in_its_place()
    {
        var portrait = _ui.Show(new ProfilePicturePortrait());
        // Image is still null, so the request is answered without a picture and the portrait falls
        // back to the cat.
        portrait.SetupFacebookPicture("1000000000042", "http://127.0.0.1/social/picture/1000000000042");
        _host.Advance(0.2);
        Assert.Equal(ProfilePicturePortrait.ArtOf(ProfilePictureKey.Cat), portrait.ShownArt);

        using var image = SKImage.Create(new SKImageInfo(8, 8));
        _pictures.Image = image;
        // The same key is asked for again, so the earlier failure must not be remembered.
        portrait.SetupFacebookPicture("1000000000042", "http://127.0.0.1/social/picture/1000000000042");
        _host.Advance(0.2);
        // No built-in art is shown once a downloaded picture has taken its place.
        Assert.Null(portrait.ShownArt);
    }

    [Fact]
    public void A_refilled_portrait_gives_back_its_picture_and_never_shows_the_one_that_arrives_for_its_former_player()
    {
        using var image = SKImage.Create(new SKImageInfo(8, 8));
        var late = new TaskCompletionSource<SKImage?>();
        _pictures.Pending["first"] = late;
        var portrait = _ui.Show(new ProfilePicturePortrait());

        portrait.SetupFacebookPicture("first", "http://127.0.0.1/social/picture/first");
        _pictures.Image = image;
        portrait.SetupFacebookPicture("second", "http://127.0.0.1/social/picture/second");
        // The first player's picture arrives after the portrait has moved on to the second. It
        // must not be shown, yet its reference still has to be given back.
        late.SetResult(image);
        _host.Advance(0.2);
        Assert.Equal(["first"], _pictures.Released);
        Assert.Null(portrait.ShownArt);

        portrait.SetupPicture(ProfilePictureKey.Dog);
        // Switching to built-in art releases the second picture immediately, without any time
        // passing.
        Assert.Equal(["first", "second"], _pictures.Released);
        Assert.Equal(ProfilePicturePortrait.ArtOf(ProfilePictureKey.Dog), portrait.ShownArt);
    }

    private sealed class Pictures : IFBImages
    {
        public SKImage? Image { get; set; }

        public Dictionary<string, TaskCompletionSource<SKImage?>> Pending { get; } = [];

        public List<string> Released { get; } = [];

        public Task<SKImage?> GetTexture(
            bool saveOnDisk, string key, string address, FBImageSize size, bool persistent, CancellationToken token, bool skipIfSilhouette) =>
            Pending.TryGetValue(key, out var pending) ? pending.Task : Task.FromResult(Image);

        public void ReleaseReference(string key, FBImageSize size) => Released.Add(key);
    }
}
