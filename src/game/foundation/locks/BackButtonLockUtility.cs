namespace Kelbrine.Foundation;

/// <summary>The lock that makes the game ignore the back button.</summary>
public static class BackButtonLockUtility
{
    public static readonly LockBin IsInputLocked = new();

    static BackButtonLockUtility() => Runtime.Stopped += IsInputLocked.Dispose;
}
