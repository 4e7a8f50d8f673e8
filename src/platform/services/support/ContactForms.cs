namespace Quorvane.Platform.Support;

/// <summary>A ticket form of the catalogue. Its fields are made once, with the form.</summary>
public abstract class ContactForm(long id, Label label, ITranslatable message, params IZendeskField[] fields) : IForm
{
    public long Id => id;

    public ITranslatable Label => label;

    public virtual ITranslatable Message => message;

    public IZendeskField[] Fields { get; } = fields;

    private protected static Label Named(string text, string name) =>
        new(text, CustomerSupportFormConfigurationAsset.FORM_TRANSLATION_KEY_PREFIX + "_" + name);
}

/// <summary>The help desk's own default, which the chooser never offers.</summary>
public sealed class DefaultForm() : ContactForm(11963841715473, Named("Default Ticket Form", "default"), new Label());

/// <summary>Saves, profile details and appeals.</summary>
public sealed class AccountForm() : ContactForm(
    13381098076817, Named("Account", "account"), new HyperlinkedLabel(), FieldFactory.NewAccountSubcategoryField());

/// <summary>A lost or stolen account, with what the player remembers of it.</summary>
public sealed class AccountRestoreForm() : ContactForm(
    13381270238353,
    Named("Account Restore", "account_restore"),
    new HyperlinkedLabel(),
    FieldFactory.NewAccountRestoreSubcategoryField(),
    FieldFactory.NewAccountRestoreOldUsernameField(),
    FieldFactory.NewAccountRestoreOldIdField(),
    FieldFactory.NewAccountRestoreIncidentDateField(),
    FieldFactory.NewAccountRestoreOldPurchasesField(),
    FieldFactory.NewAccountRestoreOldOperatingSystemField(),
    FieldFactory.NewAccountRestoreOldRecoveryMethodField(),
    FieldFactory.NewAccountRestoreOldLastLoginField(),
    FieldFactory.NewAccountRestoreOldHardCurrencyField(),
    FieldFactory.NewAccountRestoreOldSoftCurrencyField(),
    FieldFactory.NewAccountRestoreOldLevelField(),
    FieldFactory.NewAccountRestoreAdditionalInfoField());

/// <summary>A report about another player or a team.</summary>
public sealed class PlayerReportForm() : ContactForm(
    13383515197969,
    Named("Player Report", "player_report"),
    new HyperlinkedLabel(),
    FieldFactory.NewPlayerReportSubcategoryField(),
    FieldFactory.NewPlayerReportUsernameField(),
    FieldFactory.NewPlayerReportClanField(),
    FieldFactory.NewIncidentDateField());

/// <summary>Questions and suggestions about playing.</summary>
public sealed class GameplayQuestionsForm() : ContactForm(
    13383858568849,
    Named("Gameplay Questions", "gameplay_questions"),
    new HyperlinkedLabel(),
    FieldFactory.NewGameplayQuestionsSubcategoryField(),
    FieldFactory.NewIncidentDateField());

/// <summary>Purchases and refunds.</summary>
public sealed class BillingAndPaymentForm() : ContactForm(
    13384053095185,
    Named("Billing and Payment", "billing_and_payment"),
    new HyperlinkedLabel(),
    FieldFactory.NewBillingAndPaymentSubcategoryField(),
    FieldFactory.NewIncidentDateField());

/// <summary>Something in the game that does not work; the date comes before the frequency.</summary>
public sealed class BugReportForm() : ContactForm(
    13384396719633,
    Named("Bug Report", "bug_report"),
    new HyperlinkedLabel(),
    FieldFactory.NewBugReportSubcategoryField(),
    FieldFactory.NewIncidentDateField(),
    FieldFactory.NewFrequencyField());

/// <summary>Crashes and lag, with a pointer to the status page; the frequency comes first.</summary>
public sealed class TechnicalIssuesForm() : ContactForm(
    13384316988945,
    Named("Technical Issues", "technical_issues"),
    new HyperlinkedLabel(),
    FieldFactory.NewTechnicalIssuesSubcategoryField(),
    FieldFactory.NewFrequencyField(),
    FieldFactory.NewIncidentDateField())
{
    /// <summary>The setting that holds the address of the public status page.</summary>
    public const string StatusPageSetting = "links.statusPage";

    public override ITranslatable Message => StatusPageNote();

    // It has no key, so it reads in English in every language.
    private static HyperlinkedLabel StatusPageNote()
    {
        var address = Settings.Get(StatusPageSetting) ?? "";
        return new HyperlinkedLabel(
            "Please check our Public Status Page for information about the Server Status of our games at " + address, null, address);
    }
}

/// <summary>The built-in catalogue of ticket forms, with the translations of their texts.</summary>
public sealed class CustomerSupportFormConfigurationAsset(string? customFieldTranslations) : IFormConfiguration
{
    public const string DefaultAssetName = "CustomerSupportFormConfiguration";

    public const string TRANSLATION_KEY_PREFIX_SEPARATOR = "_";
    public const string TRANSLATION_KEY_PREFIX_USDK = "usdk";
    public const string TRANSLATION_KEY_PREFIX_FORM = "form";
    public const string TRANSLATION_KEY_PREFIX_FIELD = "field";
    public const string FORM_TRANSLATION_KEY_PREFIX =
        TRANSLATION_KEY_PREFIX_USDK + TRANSLATION_KEY_PREFIX_SEPARATOR + TRANSLATION_KEY_PREFIX_FORM;
    public const string FIELD_TRANSLATION_KEY_PREFIX =
        TRANSLATION_KEY_PREFIX_USDK + TRANSLATION_KEY_PREFIX_SEPARATOR + TRANSLATION_KEY_PREFIX_FIELD;

    private static readonly Lazy<Catalogue> Instances = new(() => new Catalogue());

    public static DefaultForm Default => Instances.Value.Default;

    public static AccountForm Account => Instances.Value.Account;

    public static AccountRestoreForm AccountRestore => Instances.Value.AccountRestore;

    public static PlayerReportForm PlayerReport => Instances.Value.PlayerReport;

    public static GameplayQuestionsForm GameplayQuestions => Instances.Value.GameplayQuestions;

    public static BillingAndPaymentForm BillingAndPayment => Instances.Value.BillingAndPayment;

    public static BugReportForm BugReport => Instances.Value.BugReport;

    public static TechnicalIssuesForm Technical => Instances.Value.Technical;

    public string? Translations => customFieldTranslations;

    /// <summary>A new array on each call; the first is the one that the chooser starts at.</summary>
    public IForm[] Forms => [Account, AccountRestore, PlayerReport, GameplayQuestions, BillingAndPayment, BugReport, Technical];

    // The forms are made in this order, once for the process.
    private sealed class Catalogue
    {
        public DefaultForm Default { get; } = new();

        public AccountForm Account { get; } = new();

        public AccountRestoreForm AccountRestore { get; } = new();

        public PlayerReportForm PlayerReport { get; } = new();

        public GameplayQuestionsForm GameplayQuestions { get; } = new();

        public BillingAndPaymentForm BillingAndPayment { get; } = new();

        public BugReportForm BugReport { get; } = new();

        public TechnicalIssuesForm Technical { get; } = new();
    }
}
