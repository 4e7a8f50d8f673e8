using Kelbrine.Data;

namespace Kelbrine.App;

/// <inheritdoc/>
internal sealed class DataPopups : IDataPopups
{
    public void Show(DataSelectionPopupData data) => DataSelectionPopup.Show(data).Forget();

    public void Show(MultiLoginBlockerPopupData data) => MultiLoginBlockerPopup.Show(data).Forget();
}
