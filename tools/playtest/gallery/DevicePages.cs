using Quorvane.Platform;

namespace Kelbrine.Playtest;

/// <summary>What the platform draws by itself, without the game's UI kit.</summary>
public sealed class DevicePages : IGallerySource
{
    public IEnumerable<GalleryPage> Pages =>
    [
        new($"{GalleryPage.Developer}debug-login", _ =>
        {
            var popup = Stage.Keep(new DummyProviderLoginPopup());
            popup.Setup("Dummy Email", (_, _) => popup.Destroy(), popup.Destroy);
            popup.Find<TextField>()!.Text = "tester@example.com";
        }),
    ];
}
