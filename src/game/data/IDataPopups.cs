using Kelbrine.Gameplay;

namespace Kelbrine.Data;

/// <summary>The two popups that the save may need at any moment, also before the normal UI exists.</summary>
public interface IDataPopups
{
    void Show(DataSelectionPopupData data);

    void Show(MultiLoginBlockerPopupData data);
}

/// <summary>Asks which of two saves to keep. Nothing is sent to the cloud until one of the actions has been called.</summary>
public sealed record DataSelectionPopupData(SaveStorage LocalData, SaveStorage CloudData, Action OnLocalChoose, Action OnCloudChoose);

/// <summary>Says that the account is in use on another device. The only way on is a restart.</summary>
public sealed record MultiLoginBlockerPopupData(ILoadingManager LoadingManager);
