using Kelbrine.Foundation;
using Quorvane.Platform;

namespace Kelbrine.Services;

/// <summary>
/// What this device keeps of an account: the platform's folder, the saves and the game server's message caches. A
/// deletion is marked before the server is asked, so that a start after a crash in the middle finishes it here.
/// </summary>
public static class LocalAccountData
{
    public const string DeletionKey = "account.deletionPending";

    private const string CachePattern = "omanager*";

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger(nameof(LocalAccountData));

    public static string MessageCachePath(int slot) => Path.Combine(Host.DataFolder, $"omanager.{slot}.bin");

    public static void MarkDeletion(string accountId)
    {
        Preferences.SetString(DeletionKey, accountId);
        Preferences.Save();
    }

    public static void ClearDeletionMark()
    {
        Preferences.DeleteKey(DeletionKey);
        Preferences.Save();
    }

    public static void DeleteMessageCaches()
    {
        foreach (var cache in Host.Files.ListFiles(Host.DataFolder, CachePattern))
        {
            Logger.Debug($"Deleting {cache}");
            Host.Files.Delete(cache);
        }
    }

    /// <summary>Wipes what a deletion that a crash cut short has left, so that the game starts as a new player.</summary>
    public static void FinishInterruptedDeletion()
    {
        if (Preferences.GetString(DeletionKey) is not { Length: > 0 } accountId || !AccountStore.IsAccountId(accountId))
        {
            return;
        }

        Logger.Warn("Finishing the deletion of the account that the last run began.");
        var saves = Path.Combine(Host.DataFolder, $"{AccountFolder.NameOf(accountId)}{PlatformPlayer.SavesFolderSuffix}");
        foreach (var folder in new[] { PlatformManager.DataFolder, saves })
        {
            if (Host.Files.DirectoryExists(folder))
            {
                Host.Files.DeleteDirectory(folder);
            }
        }

        DeleteMessageCaches();
        ClearDeletionMark();
    }
}
