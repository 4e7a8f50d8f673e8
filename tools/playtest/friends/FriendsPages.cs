/*
 * Lists gallery pages that boot the game and then raise one window each: the consent question, the
 * link dialog or the share sheet. The windows are called up directly, not reached by taps through
 * the game's screens.
 */
using Kelbrine.Device;
using Kelbrine.Foundation;

namespace Kelbrine.Playtest;

/// <summary>The pretend social network's own windows, and the stand-in share sheet.</summary>
internal sealed class FriendsPages : IGallerySource
{
    /// <summary>
    /// The callbacks discard their answers, because a page needs the window only on show and
    /// nothing here acts on the outcome.
    /// </summary>
    public IEnumerable<GalleryPage> Pages =>
    [
        Page("publish-consent", _ => SocialNetworkDialog.Show(SocialSignIn.PublishQuestion("marta.k"), _ => { })),
        Page("share-dialog", driver => driver.Get<SocialSignIn>().ShareLink(new Uri("https://links.orvasta.localhost/k2m9xq4tzr"), "", "")),
        Page("share-sheet", driver => driver.Get<INativeShare>().Share(
            new NativeShareRequest
            {
                Title = "Play Orvasta with me",
                Text = "Come and blast cubes with me in Orvasta! Follow my link to join:",
                Url = "https://links.orvasta.localhost/k2m9xq4tzr",
            },
            (_, _) => { })),
    ];

    /// <summary>
    /// `Boot` hands back the driver, so `show` runs only after the boot, on a profile at level 2
    /// without tutorials.
    /// </summary>
    private static GalleryPage Page(string name, Action<GameDriver> show) => GalleryPage.InGame(
        $"friends/{name}", driver => show(driver.Boot()), new() { Level = 2, SkipsTutorials = true });
}
