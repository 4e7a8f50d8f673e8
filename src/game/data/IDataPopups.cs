using Kelbrine.App;

namespace Kelbrine.Data;

/// <summary>The two popups that the save may need at any moment, also before the normal UI exists.</summary>
public interface IDataPopups
{
    void Show(DataSelectionPopupData data);

    void Show(MultiLoginBlockerPopupData data);
}
