using Quorvane.Platform.Basics;

namespace Kelbrine.Playtest;

/// <summary>The first screen, and the dialogs that stand in for the system's own.</summary>
internal sealed class StartPages : IGallerySource
{
    public IEnumerable<GalleryPage> Pages =>
    [
        GalleryPage.InGame("start/first-screen", _ => { }),
        GalleryPage.InGame("start/system-dialog", _ => NativePopups.ShowDialog(
            "A short break", "We are tidying up the toy box. Would you like to read the news meanwhile?", "Read it", "Not now")),
    ];
}
