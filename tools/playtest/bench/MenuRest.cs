using Kelbrine.Data;

namespace Kelbrine.Playtest;

/// <summary>What the scenarios of a screen at rest do before they are timed.</summary>
internal static class MenuRest
{
    /// <summary>
    /// Writes the save now. The play-time counter marks the save as changed every few seconds and it is written at most every
    /// <see cref="DataManager.SaveInterval"/> seconds, so a save that has just been written keeps that write out of the
    /// warm-up and the timed frames, which together last less.
    /// </summary>
    public static void WriteSaveNow(this GameDriver driver)
    {
        var data = driver.Get<IDataManager>();
        data.Save(data.Load<MetaStorage>());
        data.ForceSave();
    }
}
