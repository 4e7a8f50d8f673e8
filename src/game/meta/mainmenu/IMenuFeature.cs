namespace Kelbrine.Meta.MainMenu;

/// <summary>Something that lives in the main menu for the length of a visit: a widget, a listener, the episode scene.</summary>
public interface IMenuFeature
{
    /// <summary>Runs behind the loading screen, which waits for it. This is the time to add widgets to the HUD.</summary>
    Task Activate(CancellationToken token) => Task.CompletedTask;

    /// <summary>Nothing covers the menu any more. The token ends when the player leaves.</summary>
    void SceneVisible(CancellationToken token)
    {
    }

    /// <summary>The player is leaving, and the menu is still on screen.</summary>
    void SceneWillBeDeactivated()
    {
    }
}
