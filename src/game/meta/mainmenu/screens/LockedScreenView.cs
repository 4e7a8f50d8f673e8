using Kelbrine.UI;

namespace Kelbrine.Meta.MainMenu;

/// <summary>The screen of a tab that is not open yet.</summary>
public sealed class LockedScreenView : TitledScreenView
{
    /// <param name="name">The name of the tab.</param>
    public LockedScreenView(string name) : base($"scene.main.tab.{name}", "backgrounds/wallpaper")
    {
        var picture = Pictures.Hero($"menu/tab-{name}", 320);
        picture.Picture.Add(Sprite.Icon("icons/lock", 152).At(112, -104));
        Body.Add(new PopupFrame("scene.main.locked.title") { picture, Texts.Body($"scene.main.locked.{name}") });
    }
}
