namespace Kelbrine.Audio;

/// <summary>The state groups and states that tell the music where the player is.</summary>
public static class States
{
    public const string MenuGroup = "state_menu";
    public const string MainView = "main";
    public const string OtherView = "other";
    public const string TransitionView = "transition";

    public const string GameGroup = "state_game";
    public const string GameplayView = "gameplay";
    public const string MetagameView = "metagame";
}
