using Kelbrine.Data;
using Kelbrine.Gameplay;

namespace Kelbrine.Playtest;

/// <summary>What the scenarios of a screen at rest do before they are timed.</summary>
internal static class MenuRest
{
    /// <summary>
    /// Writes the save now. The play-time counter marks the save as changed every few seconds and it is written at most every
    /// <see cref="DataManager.SaveInterval"/> seconds, so a save that has just been written keeps that write out of the
    /// warm-up and the timed frames, which together last less.
    /// </summary>
    /// <summary>
    /// Waits until the pools of the next level are filled. The home screen fills them a few objects a frame once it is shown,
    /// which is the last of its first show rather than part of its rest.
    /// </summary>
    public static void UntilLevelWarmedUp(this GameDriver driver) =>
        driver.Until(() => driver.Get<LevelWarmUpManager>().LevelWarmUpCompleted, "the warm-up of the next level");

    public static void WriteSaveNow(this GameDriver driver)
    {
        var data = driver.Get<IDataManager>();
        data.Save(data.Load<MetaStorage>());
        data.ForceSave();
    }
}
