using Kelbrine.Gameplay;

namespace Kelbrine.Playtest;

/// <summary>The HUD of a level in each of its states, up to the win sequence.</summary>
internal sealed class HudPages : IGallerySource
{
    public IEnumerable<GalleryPage> Pages =>
    [
        Page("at-rest", 1, _ => { }),
        Page("settings", 0.6, level => level.Host.Tap(level.Scene.ZezurUIContainer.HudController.SettingsButton)),
        Page("last-moves", 0.8, SpendMovesToTheWarning),
        Page("win-celebration", 1.15, level => level.Session.CheatWin()),
        Page("win-remaining-moves", 3.9, level => level.Session.CheatWin()),
    ];

    /// <summary>A picture of a sample level, taken some seconds after something was done in it.</summary>
    public static GalleryPage InLevel(string name, double seconds, Action<LevelDriver> reach) => new(name, host =>
    {
        var data = LevelFiles.Load($"{LevelFiles.Folder}/samples/mix-garden.json");
        var level = new LevelDriver(host, LevelDriver.Load(host, data));
        level.TrySettle();
        reach(level);
    })
    { SettleSeconds = seconds };

    /// <summary>Spends moves as taps would, so that the counter and the warning that it brings agree.</summary>
    private static void SpendMovesToTheWarning(LevelDriver level)
    {
        while (level.Session.MoveCount > GameConfiguration.LAST_MOVES_WARNING_LIMIT)
        {
            Broker.Publish(new DecreaseMoveCount());
        }
    }

    private static GalleryPage Page(string name, double seconds, Action<LevelDriver> reach) => InLevel($"hud/{name}", seconds, reach);
}
