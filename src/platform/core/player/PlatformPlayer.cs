/*
 * Holds the local player's identity in one record, saved as JSON, and the security token beside
 * it, saved in the vault under the account's id. Construction either adopts the cached file or
 * settles on an account id and writes a new file. Identification later calls UpdatePlayer, which
 * replaces the account, ban and token and saves again.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;
using Quorvane.Platform.Basics;

namespace Quorvane.Platform;

/// <summary>The local player, kept in a file of the platform folder. The token is never in that file.</summary>
public sealed class PlatformPlayer : IPlatformPlayer, IPlatformPrivatePlayer
{
    public const string FileName = "player_data.json";

    /// <summary>The ending of the folder in the data folder that holds an account's saves.</summary>
    public const string SavesFolderSuffix = "_Data";

    private static readonly string[] LegacyIdKeys = ["ZMK.Core.PlayerProfile.PlayerId", "Quorvane.PlayerProfile.PlayerId"];

    private readonly IFileSaver _file;
    private readonly AccountStore _accounts;
    private StoredPlayer _data = new();

    public PlatformPlayer(
        string? accountId,
        string? storagePath,
        bool shouldCheckForCachedInformation,
        AccountStore accounts,
        string playerName,
        IFileSaver? fileSaver = null,
        IIdGenerator? idGenerator = null,
        IPlayerPreferencesProvider? preferences = null)
    {
        _accounts = accounts;
        _file = fileSaver ?? new FileSaver(FileName, storagePath ?? Host.DataFolder);
        // When the cache loads, the accountId and playerName arguments are ignored.
        if (shouldCheckForCachedInformation && LoadCache())
        {
            return;
        }

        Log.Info("[Player] Generating new player data.");
        idGenerator ??= new GuidGenerator();

        // The stored account comes first: under any other id it would be deleted as somebody else's.
        accountId ??= accounts.Read()?.Id
            ?? LegacyId(preferences ?? new PlayerPreferencesProvider())
            ?? RecoveredId(accounts.Tokens)
            ?? idGenerator.GenerateId();
        // A failed LoadCache leaves _data blank, so nothing from a rejected file is carried over.
        _data =
            _data with { Name = playerName, PrivateId = idGenerator.GenerateId(), AccountId = accountId, PublicId = accountId };
        // The token is still null here and the vault skips null, so a token already filed under a
        // recovered id survives.
        Save();
    }

    public string Name => _data.Name;
    public string PrivatePlayerId => _data.PrivateId;
    public string PublicPlayerId => AccountId;
    public string AccountId => _data.AccountId;
    /// <summary>
    /// Kept outside _data so that it is not serialized with it. Setting it alone saves nothing; the
    /// next Save files it in the vault.
    /// </summary>
    public string? AuthenticationToken { get; set; }
    /// <summary>
    /// Lives in memory only: after a restart it is the default date until it is set again, whereas
    /// the ban reason is in the file.
    /// </summary>
    public DateTime BannedUntil { get; set; }

    public string? BanReason
    {
        get => _data.BanReason;
        set => _data = _data with { BanReason = value ?? "" };
    }

    public void UpdatePlayer(IPlayerAccount account)
    {
        // Both ids must change together, or the next LoadCache would take the file for outdated.
        // They also change before Save, which files the new token under the current AccountId.
        _data = _data with { AccountId = account.Id, PublicId = account.Id };
        (BannedUntil, BanReason, AuthenticationToken) = (account.BannedUntil, account.BanReason, account.SecurityToken);
        Save();
    }

    public override string ToString() =>
        $"PlatformPlayer: AccountId={AccountId}, Name={Name}, BannedUntil={BannedUntil}, BanReason={BanReason}";

    /// <summary>
    /// Only the first key that exists is looked at: if its value is blank the result is null, even
    /// when the second key holds an id.
    /// </summary>
    private static string? LegacyId(IPlayerPreferencesProvider preferences) =>
        LegacyIdKeys.FirstOrDefault(preferences.HasKey) is { } key
        && preferences.GetString(key) is var id
        && !string.IsNullOrWhiteSpace(id)
            ? id
            : null;

    /// <summary>
    /// With both account files lost, an account whose token is still in the vault and whose saves are still in the data folder
    /// is this player's; of several, the one that saved last. A token alone is not enough, since deleting the player's data
    /// removes the saves and keeps the token.
    /// </summary>
    private static string? RecoveredId(TokenVault tokens)
    {
        // The ids come from the vault already checked as account ids. The time compared is that of
        // the saves folder itself.
        var found = tokens.AccountIds()
            .Select(id => (Id: id, Saves: new DirectoryInfo(Path.Combine(Host.DataFolder, $"{id}{SavesFolderSuffix}"))))
            .Where(account => account.Saves.Exists)
            .OrderByDescending(account => account.Saves.LastWriteTimeUtc)
            .Select(account => account.Id)
            .FirstOrDefault();
        if (found is not null)
        {
            Log.Warning($"[Player] Both account files are unreadable; found the account {found} by its token and its saves.");
        }

        return found;
    }

    private bool LoadCache()
    {
        if (ReadFile() is not { } stored)
        {
            return false;
        }

        if (string.IsNullOrEmpty(stored.AccountId))
        {
            Log.Info("[Player] Error when loading data: Player AccountId is null or empty");
            Log.Error("[Player] Data verification failed.");
            return false;
        }

        // A public id that differs from the account id wins: with AccountId A and PublicId B the
        // player becomes B. A blank PublicId leaves A in force.
        var isOutdated = !string.IsNullOrWhiteSpace(stored.PublicId) && stored.PublicId != stored.AccountId;
        var accountId = isOutdated ? stored.PublicId : stored.AccountId;
        if (!AccountStore.IsAccountId(accountId))
        {
            Log.Warning("[Player] Cached AccountID is not UUID-compliant, ignoring cache");
            return false;
        }

        // Clearing the token in the record keeps it out of the next file, because null values are
        // not written.
        _data = stored with { AccountId = accountId, AuthenticationToken = null };
        // The vault's token comes first. The file's token is a fallback only while the id is
        // unchanged, since in an outdated file it was stored beside the other id.
        AuthenticationToken = _accounts.Tokens.Get(accountId) ?? (isOutdated ? null : stored.AuthenticationToken);
        if (isOutdated)
        {
            _accounts.Delete();
        }

        // Rewrites the file only if its id was corrected or it still contained a token, which Save
        // then moves to the vault.
        if (isOutdated || stored.AuthenticationToken is not null)
        {
            Save();
        }

        return true;
    }

    /// <summary>
    /// Only malformed JSON is caught. A disk error while reading leaves the constructor, so an
    /// existing file is not replaced by a new player because of it.
    /// </summary>
    private StoredPlayer? ReadFile()
    {
        if (_file.ReadIfPresent() is not { } text)
        {
            Log.Info("[Player] No data found on storage.");
            return null;
        }

        try
        {
            // A file with the JSON text null yields an empty record, which LoadCache then rejects
            // for its empty AccountId.
            return JsonConvert.DeserializeObject<StoredPlayer>(text) ?? new StoredPlayer();
        }
        catch (JsonException error)
        {
            Log.Warning($"[Player] Failed to load data: {error.Message}");
            Log.Error("[Player] Data load failed.");
            return null;
        }
    }

    /// <summary>
    /// The vault is written before the file: if the vault fails with an IO error, the old file,
    /// perhaps the sole holder of the token, stays as it was. After such an error the values in
    /// memory remain in use.
    /// </summary>
    private void Save()
    {
        try
        {
            _accounts.Tokens.Set(AccountId, AuthenticationToken);
            _file.Write(JsonConvert.SerializeObject(_data));
        }
        catch (Exception error) when (error.IsIoError())
        {
            Log.Warning($"[Player] Failed to save data due to IO error: {error.Message}");
        }
    }

    [JsonObject(NamingStrategyType = typeof(CamelCaseNamingStrategy), ItemNullValueHandling = NullValueHandling.Ignore)]
    private sealed record StoredPlayer
    {
        public string Name { get; init; } = "";
        public string AccountId { get; init; } = "";
        public string PrivateId { get; init; } = "";
        public string PublicId { get; init; } = "";
        public string BanReason { get; init; } = "";

        /// <summary>Only files of older versions have it.</summary>
        public string? AuthenticationToken { get; init; }
    }
}
