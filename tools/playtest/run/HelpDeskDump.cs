using Kelbrine.Meta.HelpDesk;

namespace Kelbrine.Playtest;

/// <summary>The help-desk window: whether it is open, the page in front with its title, and the error that the form shows.</summary>
internal sealed class HelpDeskDump : IDumpSection
{
    /// <summary>The window's name while it is open, for the places that the monkey has seen.</summary>
    public static IEnumerable<string> Window() => HelpDeskUI.Open is null ? [] : ["HelpDesk"];

    public void Write(GameDriver driver, IDictionary<string, object?> fields) =>
        fields["helpDesk"] = HelpDeskUI.Open is { Current: { } page } window
            ? new
            {
                open = true,
                page = (string?)page.Title,
                pages = window.BackStackCount,
                form = window.Support.FormId,
                error = window.Support.Form.Error,
            }
            : new { open = false, page = (string?)null, pages = 0, form = 0L, error = "" };
}
