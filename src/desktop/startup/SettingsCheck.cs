using Kelbrine.Data;

namespace Kelbrine.Desktop;

/// <summary>Settings that would stop the game once it had started, refused before the window opens.</summary>
public static class SettingsCheck
{
    public static void Run()
    {
        if (SaveCipher.ProblemOfSettings() is { } problem)
        {
            throw new StartupException(problem);
        }
    }
}
