using Kelbrine.Foundation;

namespace Kelbrine.Data;

/// <summary>Hands out the records of the save document and takes them back to be written.</summary>
public interface IDataManager : IManager
{
    /// <summary>
    /// The last run ended on an unhandled exception, so a level that it left unfinished is not the player's fault.
    /// </summary>
    bool PrevSessionSaveDisabledOnException { get; }

    /// <summary>The live record, created with its defaults when the document has none.</summary>
    T Load<T>()
        where T : class, IStorage, new();

    /// <summary>Marks the document as changed. It is written within a few seconds, or at once on a pause.</summary>
    void Save<T>(T record)
        where T : class, IStorage;

    /// <summary>Writes a changed document now.</summary>
    void ForceSave();

    /// <summary>After an unhandled exception the records may be half changed, so they must not replace a good save.</summary>
    void DisableSaveOnException();

    /// <summary>Stops saving, deletes everything that this device holds about the player, and restarts the game.</summary>
    void DisableSyncAndDeleteAll();
}
