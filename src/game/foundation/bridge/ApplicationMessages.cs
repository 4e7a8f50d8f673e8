namespace Kelbrine.Foundation;

/// <summary>The game was paused or resumed. The time runs from the previous change, so on a resume it is the time away.</summary>
public readonly record struct ApplicationPause(bool IsPaused, float TimePassedInSeconds);

/// <summary>The game is about to end.</summary>
public readonly record struct ApplicationQuit;

/// <summary>A scene has been loaded.</summary>
public readonly record struct SceneLoaded(string Name);

/// <summary>The back button was pressed while nothing locked it.</summary>
public readonly record struct ApplicationGoBack;

/// <summary>A finger went down, wherever it was.</summary>
public readonly record struct ApplicationTouchStarted;
