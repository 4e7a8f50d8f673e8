using Kelbrine.Foundation;
using Quorvane.Platform.Support;

namespace Kelbrine.Meta.HelpDesk;

/// <summary>The window's own texts, from the help desk's translations table.</summary>
public sealed class HelpDeskTexts(ZendeskLocalizationHandler table)
{
    public const string File = "support/window.csv";

    public ZendeskLocalizationHandler Table => table;

    public string Get(string key, string fallback) => table.Get(key, fallback);
}

/// <summary>
/// Starts the help desk by asking it for its settings, and keeps the name and e-mail address that the player gave it
/// in the preferences, for the next ticket.
/// </summary>
public sealed class HelpDeskMain(HelpDeskClient client, ZendeskLocalizationHandler translations) : ZendeskMain
{
    public const string NameKey = "HelpDesk.Identity.Name";
    public const string EmailKey = "HelpDesk.Identity.Email";

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("HelpDesk");

    public HelpDeskClient Client => client;

    /// <summary>The desk's name, as its settings give it; empty until it has started.</summary>
    public string DeskName { get; private set; } = "";

    public override bool IsUserAuthenticatedBefore => Preferences.HasKey(NameKey) && Preferences.HasKey(EmailKey);

    public override string? GetUserName() => Preferences.HasKey(NameKey) ? Preferences.GetString(NameKey) : null;

    public override string? GetUserEmail() => Preferences.HasKey(EmailKey) ? Preferences.GetString(EmailKey) : null;

    public override void ResetAnonymousIdentity()
    {
        Preferences.DeleteKey(NameKey);
        Preferences.DeleteKey(EmailKey);
        Preferences.Save();
    }

    /// <summary>Keeps the identity that a ticket was filed with.</summary>
    public void RememberIdentity(string name, string email)
    {
        Preferences.SetString(NameKey, name);
        Preferences.SetString(EmailKey, email);
        Preferences.Save();
    }

    public override void Initialise()
    {
        LocalizationHandler = translations;
        translations.ReadData("", checkSuccess: false);
        Start().Forget();
    }

    private async Task Start()
    {
        var settings = await client.GetSettings(appId, clientId);
        if (IsDestroyed)
        {
            return;
        }

        if (settings.IsSuccessful)
        {
            DeskName = settings.Value.Name;
            RaiseInitialiseSuccess();
        }
        else
        {
            Logger.Warn($"The help desk did not start: {settings.Exception.Message}");
            RaiseInitialiseFailed(settings.Exception.Message);
        }
    }
}
