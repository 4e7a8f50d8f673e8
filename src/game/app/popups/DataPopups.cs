/*
 * Opens the popups about conflicting saves and shared accounts without waiting for them to close.
 * The player's choice of save comes back only through the two callbacks.
 */
using Kelbrine.Data;
using Kelbrine.Services;

namespace Kelbrine.App;

/// <inheritdoc/>
internal sealed class DataPopups(ILoadingManager loadingManager) : IDataPopups
{
    public void ShowSaveChoice(SaveStorage localData, SaveStorage? cloudData, Action onLocalChoose, Action onCloudChoose) =>
        DataSelectionPopup.Show(new DataSelectionPopupData(localData, cloudData, onLocalChoose, onCloudChoose)).Forget();

    public void ShowMultiLoginBlocker() =>
        MultiLoginBlockerPopup.Show(new MultiLoginBlockerPopupData(loadingManager)).Forget();
}
