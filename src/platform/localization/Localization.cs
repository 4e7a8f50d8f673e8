using Quorvane.Localization.Internal;
using Quorvane.Platform.Basics;

namespace Quorvane.Localization;

/// <summary>Loads the game's texts and chooses their language. Call it on the main thread.</summary>
public static class Localization
{
    private static Library? _library;

    public static event Action? StringsLoaded;

    public static event Action? LanguageChanged;

    public static ITokenFormatter TokenFormatter { get; } = new DefaultTokenFormatter();

    internal static DataHolder Data => Current.Data;

    internal static SelectedLanguageCache Selection => Current.Selection;

    private static Library Current => _library ??= new(new FileProvider(), ReadDeviceLocale);

    /// <summary>Forgets all that was loaded. From now on it reads the given files and locale, or else the game's own.</summary>
    public static void Reset(ILocalizationFiles? files = null, (string? Language, string? Region)? deviceLocale = null) =>
        _library = new(files ?? new FileProvider(), () => deviceLocale ?? ReadDeviceLocale());

    public static string GetSelectedLanguageId() => Selection.GetSelectedLanguageId();

    public static LanguageInfo? GetSelectedLanguageInfo() => Selection.GetSelectedLanguageInfo();

    public static string GetDefaultLanguageId() => Selection.GetDefaultLanguageId();

    /// <summary>
    /// The languages of the build, in the order in which they are offered. Empty until strings have been loaded.
    /// </summary>
    public static IReadOnlyList<LanguageInfo> GetSupportedLanguages() => Data.MetaDataLanguageInfos;

    public static Task LoadLanguageStringsAsync() => AsTask(LoadLanguageStrings);

    /// <summary>Raises <see cref="StringsLoaded"/>, runs the callback, and raises <see cref="LanguageChanged"/> later.</summary>
    public static Task SetPreferredLanguageAsync(string? languageId, Action? onComplete = null) => AsTask(() =>
    {
        if (Current.Loader.SelectLanguage(languageId ?? GetSelectedLanguageId()))
        {
            LoadLanguageStrings();
            MainThread.Post(() => LanguageChanged?.Invoke());
        }

        onComplete?.Invoke();
    });

    private static (string?, string?) ReadDeviceLocale() => (Region.Locale, Region.Id);

    private static void LoadLanguageStrings()
    {
        Current.Loader.LoadLanguageStrings();
        StringsLoaded?.Invoke();
    }

    private static Task AsTask(Action work)
    {
        try
        {
            work();
            return Task.CompletedTask;
        }
        catch (Exception exception)
        {
            return Task.FromException(exception);
        }
    }

    private sealed class Library
    {
        public Library(ILocalizationFiles files, Func<(string?, string?)> deviceLocale)
        {
            Data = new(files);
            Selection = new(Data, deviceLocale);
            Loader = new(Data, Selection);
        }

        public DataHolder Data { get; }
        public SelectedLanguageCache Selection { get; }
        public DataLoader Loader { get; }
    }
}

/// <summary>Marks the assembly that holds the localisation library.</summary>
public sealed class LocalizationInfo;
