using Kelbrine.UI;

namespace Kelbrine.Meta.MainMenu;

/// <summary>The home screen takes no parameters.</summary>
public sealed class HomeScreenData : MetaScreenData;

/// <summary>The middle screen. It has no background: the episode scene shows through it.</summary>
public sealed class HomeScreenView : MetaScreenView
{
    public HomeScreenView() => Add(HudController);

    public MainHudController HudController { get; } = new();
}

/// <summary>The presenter of the home screen, whose HUD looks after itself.</summary>
public sealed class HomeScreen : MetaScreen<HomeScreenView, HomeScreenData>;
