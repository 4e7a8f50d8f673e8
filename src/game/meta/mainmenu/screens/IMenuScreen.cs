using Kelbrine.UI;

namespace Kelbrine.Meta.MainMenu;

/// <summary>
/// A screen that a feature brings to the menu, in the place of a padlocked tab. One is made for each visit; its view is
/// asked for while the menu is built, and it is started with the other screens when the menu activates.
/// </summary>
public interface IMenuScreen
{
    /// <summary>Its place among the five screens (<see cref="MetaScreens"/>).</summary>
    int Index { get; }

    /// <summary>Made once, before <see cref="Activate"/>; the menu places it in the group.</summary>
    MetaScreenView View { get; }

    /// <summary>
    /// Starts the screen's presenter. The menu and its bar exist by now. The screen sets its tab's padlock itself
    /// (<see cref="BottomHudButton.IsLocked"/>) and keeps it current.
    /// </summary>
    Task Activate(MainSceneController menu, CancellationToken token);
}
