/*
 * Shows the loading screen, the popups that have a static Show of their own, and the popups that
 * go through the popup manager. Page and PageAt boot a game at level 2 without tutorials and hand
 * the booted driver to the page's action. Popup adds the step of building the data and opening it
 * with Open. The loading page alone goes straight to GalleryPage.InGame, with a manager of its own
 * registered and no action after it.
 */
using Kelbrine.App;
using Kelbrine.Data;
using Kelbrine.Foundation;
using Kelbrine.Meta.Account;
using Kelbrine.Services;
using Kelbrine.UI;
using Quorvane.Localization;

namespace Kelbrine.Playtest;

/// <summary>The boot's screens, the static popups and the system's popups.</summary>
internal sealed class SystemPages : IGallerySource
{
    private const string Store = "https://store.example/orvasta";

    public IEnumerable<GalleryPage> Pages =>
    [
        GalleryPage.InGame(
            "system/loading", _ => { }, new() { Level = 1, Register = builder => builder.RegisterManager<NeverReady>() }),
        Page("loading-panel", _ => LoadingPanel.Show(default).Forget()),
        Page("exception", driver => ExceptionPopup.Show(new("", "", driver.Get<ILoadingManager>())).Forget()),
        Page("multi-login", driver => MultiLoginBlockerPopup.Show(new(driver.Get<ILoadingManager>())).Forget()),
        Page("newer-save", _ => ForcedHardUpdatePopup.Show(new(Store)).Forget()),
        Page("save-conflict", _ => DataSelectionPopup.Show(new(SaveAt(12), SaveAt(148), () => { }, () => { })).Forget()),
        Page("download-offline", _ => CheckYourConnectionPopup.Show(new(true, null)).Forget()),
        Popup("soft-update", () => Update("soft")),
        Popup("hard-update", () => Update("hard")),
        Popup("new-levels", () => new VersionUpdatePopupData()),
        Popup("no-connection", () => new CheckConnectionPopupData()),
        Popup("service-error", () => new ServiceErrorPopupData("Team Is Full", "This team has no room left. Try another!", "OK")),
        Popup("quit-game", QuitGamePopupData.Standard),
        Popup("rate-us", () => new RateUsPopupData(null, null, null)),
        PageAt($"{GalleryPage.Developer}debugger", driver => Open(driver, new DebuggerPopupData())),
        Page("download", ShowDownload),
    ];

    /// <summary>
    /// The kind picks both the texts and the flag: "soft" reads popup.update.soft.title and is a
    /// soft update, while any other kind is a hard one.
    /// </summary>
    private static ForcedUpdatePopupData Update(string kind) => new(
        Localizer.Localize($"popup.update.{kind}.title"),
        Localizer.Localize($"popup.update.{kind}.message"),
        isSoftUpdate: kind == "soft",
        new());

    private static SaveStorage SaveAt(int level) => new() { Level = new LevelStorage { ActiveLevel = level } };

    private static GalleryPage Page(string name, Action<GameDriver> show) => PageAt($"system/{name}", show);

    /// <summary>
    /// Register serves here only as the place to override the store link; its builder goes unused.
    /// </summary>
    private static GalleryPage PageAt(string path, Action<GameDriver> show) =>
        GalleryPage.InGame(path, driver => show(driver.Boot()), new()
        {
            Level = 2,
            SkipsTutorials = true,
            Register = _ => Settings.Override("links.android", Store),
        });

    /// <summary>
    /// The data comes as a function, so it is built after the boot and not when Pages is read.
    /// Update depends on this order, as it localizes its texts while building.
    /// </summary>
    private static GalleryPage Popup(string name, Func<PopupData> data) => Page(name, driver => Open(driver, data()));

    private static void Open(GameDriver driver, PopupData data) =>
        driver.Host.Run(driver.Get<PopupManager>().Open(data, PopupShowActions.CloseAll));

    private static void ShowDownload(GameDriver driver)
    {
        // Nothing completes this task, so the download stays pending at the reported 0.3 for as
        // long as the page is looked at.
        var progress = new AsyncOperationLoadProgress("episode");
        progress.SetHandle(new TaskCompletionSource().Task, 40_000_000);
        ((IProgress<float>)progress).Report(0.3f);
        Open(driver, new RemoteAssetDownloadPopupData());
        // The popup has to be open before it is looked up: the exclamation mark only quiets the
        // compiler, and a null here would throw.
        driver.Get<PopupManager>().GetPopup<RemoteAssetDownloadPopup>()!.SetDownloadProgress(progress);
    }

    private sealed class NeverReady : Manager
    {
        public override bool IsCore => false;

        protected override Task Initialize(CancellationToken cancellation) => Task.CompletedTask;
    }
}
