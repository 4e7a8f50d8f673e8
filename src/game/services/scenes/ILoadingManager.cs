using Kelbrine.Foundation;

namespace Kelbrine.Services;

/// <summary>Changes scenes, one at a time, and restarts the game.</summary>
public interface ILoadingManager : IManager
{
    // The names that the scenes are registered and loaded under.
    public const string ScenePreloader = "Preloader";
    public const string SceneLoading = "LoadingScene";
    public const string SceneLevelScene = "PlayScene";
    public const string SceneMain = "MainMenuScene";
    public const string RestartScene = "RestartScene";
    public const string EmptyScene = "EmptyScene";

    /// <summary>True from the end of a change to the main menu until the start of one to a level.</summary>
    bool IsMainScene { get; }

    bool IsGameScene { get; }

    Task LoadMainScene();

    Task LoadLevelScene();

    /// <summary>Throws away every manager and boots again. Returns at once.</summary>
    void TriggerRestart();
}

/// <summary>A change of scene has begun.</summary>
public sealed record SceneChangeStarting(string FromSceneName, string ToSceneName);

/// <summary>A change of scene has ended: the new scene is visible and the old one is gone.</summary>
public sealed record SceneChangeCompleted(string FromSceneName, string ToSceneName);
