using Kelbrine.Desktop;

namespace Kelbrine.Playtest;

/// <summary>Adds pages to the gallery. Every class here that implements it is found by itself.</summary>
public interface IGallerySource
{
    IEnumerable<GalleryPage> Pages { get; }
}

/// <summary>One picture of the gallery. Its name, such as "popups/quit", is also its path.</summary>
public sealed class GalleryPage
{
    /// <summary>
    /// The folder of the pages that no player sees: the debug tools, and the sheets that show the kit and the effects
    /// piece by piece.
    /// </summary>
    public const string Developer = "developer/";

    private readonly Action<GalleryPage, string> _save;

    /// <summary>A page that is put together on the empty stage of a new host.</summary>
    public GalleryPage(string name, Action<HeadlessHost> show)
        : this(name, (page, path) =>
        {
            using var host = new HeadlessHost();
            Report.EchoErrors();
            Screen.Resize(page.Size.Width, page.Size.Height);
            show(host);
            page.Shoot(host, path);
        })
    {
    }

    private GalleryPage(string name, Action<GalleryPage, string> save) => (Name, _save) = (name, save);

    public string Name { get; }

    public WindowSize Size { get; set; } = WindowSize.Standard;

    /// <summary>The game time that passes before the picture is taken, in which things arrive and come to rest.</summary>
    public double SettleSeconds { get; set; } = 1;

    /// <summary>A page that is reached by playing the whole game.</summary>
    public static GalleryPage InGame(string name, Action<GameDriver> reach, DriverOptions? options = null) =>
        new(name, (page, path) =>
        {
            using var driver = new GameDriver((options ?? new DriverOptions()) with { Size = page.Size });
            reach(driver);
            page.Shoot(driver.Host, path);
        });

    public void Save(string path) => _save(this, path);

    private void Shoot(HeadlessHost host, string path)
    {
        host.Advance(SettleSeconds);
        host.Screenshot(path);
    }
}
