using Kelbrine.Foundation;

namespace Kelbrine.Device;

/// <summary>
/// Stands in for the phone's share sheet: a window that shows what would be shared. Sharing copies it to the clipboard,
/// which is where a desktop user would take it from.
/// </summary>
public sealed class LocalShareSheet(VendorJournal journal) : INativeShare
{
    private const string Vendor = "shareSheet";

    public void Share(NativeShareRequest request, Action<NativeShareResult, string?> callback)
    {
        var text = string.Join("\n", new[] { request.Text, request.Url }.Where(part => !string.IsNullOrEmpty(part)).Distinct());
        var question = new SocialNetworkQuestion(
            SocialNetworkDialog.ShareKind, request.Title ?? "Share", text, "Copy and share", "Cancel", IsSystem: true);
        SocialNetworkDialog.Show(question, shared =>
        {
            if (shared)
            {
                Host.Clipboard = text;
            }

            journal.Record(Vendor, shared ? "shared" : "not shared");
            callback(shared ? NativeShareResult.Shared : NativeShareResult.NotShared, shared ? "clipboard" : null);
        });
    }
}
