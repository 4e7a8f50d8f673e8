using Kelbrine.Foundation;

namespace Kelbrine.Data;

/// <summary>Hands out the records of the save document and takes them back to be written.</summary>
public interface IDataManager : IManager
{
    /// <summary>The live record, created with its defaults when the document has none.</summary>
    T Load<T>()
        where T : class, IStorage, new();

    /// <summary>Marks the document as changed. It is written within a few seconds, or at once on a pause.</summary>
    void Save<T>(T record)
        where T : class, IStorage;

    /// <summary>Writes a changed document now.</summary>
    void ForceSave();

    /// <summary>Stops saving, deletes everything that this device holds about the player, and restarts the game.</summary>
    void DisableSyncAndDeleteAll();
}
