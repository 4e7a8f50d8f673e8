/*
 * Builds the questions that the ticket forms ask, each a text or dropdown struct with a fixed id,
 * an English label and a translation key. The form constructors call the public methods, and the
 * form catalogue keeps the results for the life of the process. Those methods pass a short name to
 * Text or Dropdown, which put the common prefix before it to make the label's key. Option keys are
 * either derived from the field and the option's value or, through Shared, common to several
 * fields. No state is held here, so two calls give equal but separate fields.
 */
namespace Quorvane.Platform.Support;

/// <summary>Makes the custom fields of the ticket forms, a new value on each call.</summary>
public static class FieldFactory
{
    /// <summary>
    /// Comes to "usdk_field_": the constant ends without a separator, so it is added here.
    /// </summary>
    private const string Prefix = CustomerSupportFormConfigurationAsset.FIELD_TRANSLATION_KEY_PREFIX + "_";
    private const string OptionInfix = "_option_";
    /// <summary>
    /// Comes to "usdk_field_option_", with no field name in it, so one translation serves each
    /// field that offers the answer.
    /// </summary>
    private const string SharedOptionPrefix = Prefix + "option_";
    /// <summary>
    /// Used with a null translation key, as a description on fields of the plain Text type; it asks
    /// for a format and does not enforce one.
    /// </summary>
    private const string DateHint = "(DD/MM/YY)";

    /// <summary>
    /// The first option, "acc_save", is what the field holds until the player chooses, so
    /// reordering the options changes that default. Its key comes to
    /// "usdk_field_account_subcategory_option_acc_save"; renaming a value therefore changes both
    /// the ticket's content and the key its translation is found by.
    /// </summary>
    public static ZendeskDropdownField NewAccountSubcategoryField() => Dropdown(
        13263883739921, "Please select the account issue you are experiencing", "account_subcategory",
        ("acc_save", "Account Save"), ("acc_change", "Change Profile Details"), ("acc_ban", "Ban/Suspension Appeal"));

    public static ZendeskDropdownField NewAccountRestoreSubcategoryField() => Dropdown(
        13255283816337, "Please select the account restore issue you are experiencing", "account_restore_subcategory",
        ("acc_res", "I want to restore my account"), ("acc_hack", "My account has been compromised/hacked"));

    /// <summary>
    /// This and the old id are the fields marked as required; the others keep Text's default of
    /// false.
    /// </summary>
    public static ZendeskTextField NewAccountRestoreOldUsernameField() =>
        Text(13255054697233, "Username of lost account", "account_restore_old_username", required: true);

    public static ZendeskTextField NewAccountRestoreOldIdField() =>
        Text(13258445205905, "User/Player ID of lost account", "account_restore_old_id", required: true);

    /// <summary>
    /// Has its own id and wording, separate from NewIncidentDateField, which the other forms use.
    /// </summary>
    public static ZendeskTextField NewAccountRestoreIncidentDateField() => Text(
        13331094727313, "Approximately when did you lose access to your account?", "account_restore_incident_date");

    /// <summary>
    /// "No" comes first, so an untouched field holds "acc_no". The answers are built by Shared
    /// because their keys, such as "usdk_field_option_no", do not follow from the value.
    /// </summary>
    public static ZendeskDropdownField NewAccountRestoreOldPurchasesField() => Dropdown(
        13330731295633, "Were any cash purchases made on the old account?", "account_restore_old_purchases",
        new Label(
            "If yes, please attach 3 recent receipts of purchases. (Purchases made in Euro/Dollar/Pound/etc.)",
            Prefix + "account_restore_old_purchases_description"),
        Shared("acc_no", "No", "no"), Shared("acc_yes", "Yes", "yes"));

    /// <summary>
    /// The default argument is an empty description, with null text and null key; it also selects
    /// the overload that takes finished options, as Shared returns them.
    /// </summary>
    public static ZendeskDropdownField NewAccountRestoreOldOperatingSystemField() => Dropdown(
        13280706001425, "What platform(s) did you play on?", "account_restore_old_operating_system", default,
        Shared("acc_android", "Android", "android"), Shared("acc_ios", "iOS", "ios"), Shared("acc_other", "Other", "other"));

    public static ZendeskDropdownField NewAccountRestoreOldRecoveryMethodField() => Dropdown(
        13280701439633, "Was your account linked to any of the following services?", "account_restore_old_recovery_method",
        default,
        Shared("acc_gplay", "Google Play", "google_play"), Shared("acc_gcenter", "Game Center", "game_center"),
        Shared("acc_facebook", "Facebook", "facebook"), Shared("acc_none", "None", "none"));

    public static ZendeskTextField NewAccountRestoreOldLastLoginField() => Text(
        13330185148433, "Approximately when did you last log in to your account?", "account_restore_old_last_login",
        description: new Label(DateHint, null));

    public static ZendeskTextField NewAccountRestoreOldHardCurrencyField() => Text(
        13281615076753, "Approximately how many Diamonds/Gems did you have?", "account_restore_old_hard_currency");

    public static ZendeskTextField NewAccountRestoreOldSoftCurrencyField() => Text(
        13281817831697, "Approximately how many Coins/Gold did you have?", "account_restore_old_soft_currency");

    public static ZendeskTextField NewAccountRestoreOldLevelField() =>
        Text(13281842687249, "What level was your account?", "account_restore_old_level");

    /// <summary>
    /// Multiline gives the player room for a longer answer; like Text, it starts as an empty
    /// string.
    /// </summary>
    public static ZendeskTextField NewAccountRestoreAdditionalInfoField() => Text(
        13281893439889,
        "Are there any other details you can provide us with that would help us to locate your lost account?",
        "account_restore_additional_info",
        description: new Label(
            "Example: Characters, Items, Squad/Clan/Club names?", Prefix + "account_restore_additional_info_description"),
        type: FieldType.Multiline);

    public static ZendeskDropdownField NewPlayerReportSubcategoryField() => Dropdown(
        13279428023953, "Please select the issue you wish to report", "player_report_subcategory",
        ("report_cheat", "Cheats, Hacks, Exploits"), ("report_lang", "Inappropriate Language/Harassment"),
        ("report_name", "Inappropriate Player Name/Details"), ("report_clan", "Inappropriate Clan/Squad/Club Name/Details"));

    public static ZendeskTextField NewPlayerReportUsernameField() =>
        Text(13282380021393, "Username(s) of Player(s) you are reporting", "player_report_username");

    /// <summary>
    /// The key ends in "player_report_squad", not in "clan" as the method's name would suggest;
    /// translations are looked up by the key.
    /// </summary>
    public static ZendeskTextField NewPlayerReportClanField() =>
        Text(13282407200145, "Name(s) of Squad/Clan/Club(s) you are reporting", "player_report_squad");

    /// <summary>
    /// "Squads/Clans/Clubs" is also an option of the bug report, but each is keyed under its own
    /// field, so the two are translated separately.
    /// </summary>
    public static ZendeskDropdownField NewGameplayQuestionsSubcategoryField() => Dropdown(
        13279704051089, "Please select the part of gameplay that you have questions about", "gameplay_questions_subcategory",
        ("gp_feedback", "Feedback or Suggestion"), ("gp_gamep", "General Gameplay Question"), ("gp_clan", "Squads/Clans/Clubs"),
        ("gp_mmaking", "Matchmaking"), ("gp_rewards", "Rewards"));

    public static ZendeskDropdownField NewBillingAndPaymentSubcategoryField() => Dropdown(
        13264922939409, "Please select the billing/payment issue you are experiencing", "billing_and_payment_subcategory",
        ("bill_gems_coins", "Gems/Coins Purchase"), ("bill_real", "Real Money Purchase"), ("bill_refund", "Refund"),
        ("bill_sub", "Subscription Issues"));

    public static ZendeskDropdownField NewBugReportSubcategoryField() => Dropdown(
        13265149769745, "What feature you experiencing an issue with?", "bug_report_subcategory",
        ("bug_ads", "Ads"), ("bug_events", "Events"), ("bug_char", "Characters"), ("bug_chat", "Chat"),
        ("bug_item", "Items/Weapons/Upgrades"), ("bug_clan", "Squads/Clans/Clubs"), ("bug_mode", "Gamemode/Minigame"));

    public static ZendeskDropdownField NewTechnicalIssuesSubcategoryField() => Dropdown(
        13279773425169, "Please select the technical issue you are experiencing", "technical_issues_subcategory",
        ("tech_crash", "Crash or Freeze"), ("tech_lag", "Lag or Disconnection"));

    /// <summary>
    /// Five forms call this, each getting its own copy with the same id and key, so a change here
    /// reaches them all.
    /// </summary>
    public static ZendeskTextField NewIncidentDateField() => Text(
        13331346209041, "Approximately when did this occur?", "incident_date", description: new Label(DateHint, null));

    // Its options are keyed by the part of the value after "frequency_", unlike those of the other subcategories.
    public static ZendeskDropdownField NewFrequencyField()
    {
        // The options are built by hand because the tuple overload would put the whole value in
        // the key. For "once", the value is "frequency_once" and the key
        // "usdk_field_frequency_option_once", where that overload would end the key in
        // "_option_frequency_once".
        const string key = Prefix + "frequency";
        return Dropdown(
            13279795529745, "How frequently does this occur?", "frequency", default,
            [.. new[] { ("once", "Only Once"), ("some", "Sometimes"), ("freq", "Frequently"), ("always", "Always") }
                .Select(option => new Option(new Label(option.Item2, key + OptionInfix + option.Item1), "frequency_" + option.Item1))]);
    }

    /// <summary>
    /// Takes the name without its prefix: "incident_date" becomes "usdk_field_incident_date". A
    /// description left out is an empty label, and the type falls back to Text, not to the enum's
    /// zero value, Unknown.
    /// </summary>
    private static ZendeskTextField Text(
        long id, string label, string name, Label description = default, FieldType type = FieldType.Text, bool required = false) =>
        new() { Id = id, Label = new Label(label, Prefix + name), Description = description, Type = type, Required = required };

    // An option given by value and text alone is keyed by its field's key, "_option_" and its value.
    private static ZendeskDropdownField Dropdown(long id, string label, string name, params (string Value, string Text)[] options) =>
        Dropdown(id, label, name, default,
            [.. options.Select(option => new Option(new Label(option.Text, Prefix + name + OptionInfix + option.Value), option.Value))]);

    /// <summary>
    /// Both dropdown overloads end here. Options are stored in the order given, and the first one's
    /// value becomes the field's DefaultValue; with no options that would be an empty string.
    /// </summary>
    private static ZendeskDropdownField Dropdown(long id, string label, string name, Label description, params Option[] options) =>
        new() { Id = id, Label = new Label(label, Prefix + name), Description = description, Options = options };

    // The answers that several fields share: yes and no, platforms, linked services.
    private static Option Shared(string value, string text, string answer) => new(new Label(text, SharedOptionPrefix + answer), value);
}
