using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Services;

namespace Kelbrine.UI;

/// <summary>A font that the system may lack, and that is fetched for one language.</summary>
public sealed record FontAsset(byte[] Data);

/// <summary>The languages that need a font of their own. English, which the game ships, is not one of them.</summary>
public sealed class LocalizationAssetConfigs
{
    public Dictionary<string, AssetReference> RemoteLanguageAssetReferences { get; init; } = [];
}

/// <summary>Fetches the font of a language once the player's consent and the network allow it.</summary>
public interface ILanguageFontSource
{
    /// <summary>Completes when the font is on the device, and calls back each time that it cannot be reached.</summary>
    Task Download(AssetReference font, string displayName, Action onConnectionLost, CancellationToken cancellation);
}

/// <summary>Brings the texts up at the start, and shows English for as long as the language's font is missing.</summary>
public sealed class LocalizationManager(LocalizationAssetConfigs configs, ILanguageFontSource? fontSource = null)
    : Manager, INotificationTexts
{
    private const string FallbackLanguageId = "en";

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<LocalizationManager>();

    private bool _languageTurnedDefault;

    public event Action? LocalizerReady;

    public override bool IsCore => true;

    /// <summary>True as soon as texts can be shown, which may be long before the manager is ready.</summary>
    public bool LocalizerIsReady { get; private set; }

    public static string GetLanguageKey() => Localization.GetDefaultLanguageId();

    public static async Task ChangeLanguage(string languageID)
    {
        await Localization.SetPreferredLanguageAsync(languageID);
        RefreshLocalizations();
    }

    public static void RefreshLocalizations() => Stage.Root.FindAll<KBRTextLocalizer>().ToList().ForEach(text => text.Refresh());

    public string GetText(string key) => Localizer.Localize(key).Text;

    public Task WhenLocalizerReady(CancellationToken cancellation) =>
        LocalizerIsReady ? Task.CompletedTask : Wait.Until(() => LocalizerIsReady, cancellation);

    protected override async Task Initialize(CancellationToken cancellation)
    {
        await Localization.LoadLanguageStringsAsync();
        var languageId = GetLanguageKey() is { Length: > 0 } key ? key : FallbackLanguageId;
        await ChangeLanguage(languageId);
        LocalizerIsReady = true;
        LocalizerReady?.Invoke();
        cancellation.ThrowIfCancellationRequested();
        if (configs.RemoteLanguageAssetReferences.TryGetValue(languageId, out var font))
        {
            await AddFont(languageId, font, cancellation);
        }

        SetReady();
    }

    private async Task AddFont(string languageId, AssetReference font, CancellationToken cancellation)
    {
        if (fontSource is not null)
        {
            await fontSource.Download(font, $"Language Font for: {languageId}", () => OnConnectionLost(languageId), cancellation);
        }

        Logger.Debug($"Downloaded language font for: {languageId}");
        if (await AddressableWrapper.LoadAssetAsync<FontAsset>(font, cancellation) is not { } asset)
        {
            OnConnectionLost(languageId);
            return;
        }

        Logger.Debug("Fallback language font loaded");
        Fonts.AddFallback(asset.Data);
        Logger.Debug("Fallback language font added to default");
        KBRText.IsUsingNonLatinFont = true;
        await ChangeLanguage(languageId);
        _languageTurnedDefault = false;
    }

    private void OnConnectionLost(string languageId)
    {
        if (_languageTurnedDefault)
        {
            return;
        }

        if (GetLanguageKey() != FallbackLanguageId)
        {
            (KBRText.IsUsingNonLatinFont, _languageTurnedDefault) = (false, true);
            ChangeLanguage(FallbackLanguageId).Forget();
        }

        Logger.Debug($"Error downloading language font {languageId}");
    }
}
