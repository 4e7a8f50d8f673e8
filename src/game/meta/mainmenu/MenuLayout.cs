namespace Kelbrine.Meta.MainMenu;

/// <summary>The measures that the menu's screens share.</summary>
public static class MenuLayout
{
    public const float TopBarHeight = 160;
    public const float GoalBarHeight = 144;
    public const float BottomBarHeight = 176;
}

/// <summary>The menu's screens, from left to right.</summary>
public static class MetaScreens
{
    public const int Episodes = 0;
    public const int Leaderboards = 1;
    public const int Home = 2;
    public const int Teams = 3;
    public const int Settings = 4;
}
