namespace Kelbrine.Data;

/// <summary>The two popups that the save may need at any moment, also before the normal UI exists.</summary>
public interface IDataPopups
{
    /// <summary>Lets the player keep one of two saves that disagree; nothing is sent until one action has run.</summary>
    void ShowSaveChoice(SaveStorage localData, SaveStorage? cloudData, Action onLocalChoose, Action onCloudChoose);

    /// <summary>Stops the game while another device plays on this account; only a restart leaves it.</summary>
    void ShowMultiLoginBlocker();
}
