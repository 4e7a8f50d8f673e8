/*
 * Collects the pages of all discovered sources, keeps those whose name starts with the prefix, and
 * saves them one after another, succeeding only if every one was saved.
 */
using Kelbrine.Desktop;

namespace Kelbrine.Playtest;

/// <summary>Saves a picture of every page. One that fails does not keep the others from being saved.</summary>
internal sealed class GalleryVerb : IVerb
{
    public string Name => "gallery";

    public string Usage => "DIR [--only PREFIX] [--size WxH]";

    public bool Run(CommandLine arguments)
    {
        var prefix = arguments.Text("--only") ?? "";
        var size = arguments.Size("--size");
        var folder = arguments.Word("the folder");
        arguments.End();

        var pages = Discovery.All<IGallerySource>()
            .SelectMany(source => source.Pages)
            .Where(page => page.Name.StartsWith(prefix, StringComparison.Ordinal))
            .ToList();
        // A size from the command line replaces even the one that a page chose for itself; without
        // it, each keeps its own.
        pages.ForEach(page => page.Size = size ?? page.Size);
        // Count calls TrySave for every page, whereas All would stop at the first failure. No
        // match at all is a usage error.
        return pages.Count > 0
            ? pages.Count(page => TrySave(page, Path.Combine(folder, page.Name + ".png"))) == pages.Count
            : throw StartupException.Usage($"no page's name begins with \"{prefix}\".");
    }

    private static bool TrySave(GalleryPage page, string file)
    {
        try
        {
            page.Save(file);
            Report.Result(new { Page = page.Name, File = file });
            return true;
        }
        catch (Exception error)
        {
            Report.Problem(page.Name, error);
            return false;
        }
    }
}
