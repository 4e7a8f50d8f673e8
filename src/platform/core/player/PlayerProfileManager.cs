/*
 * Exchanges profiles through public cloud-save documents that share one document id, and remembers
 * the player's own in memory and in the preferences. The constructor restores the local copy; a
 * successful fetch of the own profile and each publish replace it through Keep. Fetching the own
 * profile is a public fetch for a single account.
 */
using Newtonsoft.Json;

namespace Quorvane.Platform;

/// <summary>Keeps profiles as public cloud-save documents, and the player's own also in the preferences.</summary>
internal sealed class PlayerProfileManager : IPlayerProfileManager
{
    private const string DocumentId = "quorvane-platform-player-profile";

    private readonly string _preferenceKey;
    private readonly IPlatformCloudSaveInternal _cloudSave;
    private readonly IPlatformIdentification _identification;

    public PlayerProfileManager(string storagePath, IPlatformCloudSaveInternal cloudSave, IPlatformIdentification identification)
    {
        (_preferenceKey, _cloudSave, _identification) = ($"{storagePath}-playerProfile", cloudSave, identification);
        try
        {
            PlayerProfile = JsonConvert.DeserializeObject<PlayerProfile>(Preferences.GetString(_preferenceKey));
        }
        catch (JsonException error)
        {
            Log.Warning($"[PlayerProfile] Ignoring the unreadable local copy: {error.Message}");
        }
    }

    public IPlayerProfile? PlayerProfile { get; private set; }

    public void FetchPlayerProfile(Action<IPlayerProfile>? onSuccess, Action<IPlatformError>? onError)
    {
        // Read once, so the answer is looked up under the id that was asked for, even if the
        // player's account changes meanwhile.
        var accountId = _identification.Player.AccountId;
        FetchPublicPlayerProfiles([accountId], profiles =>
        {
            if (!profiles.TryGetValue(accountId, out var profile))
            {
                onError?.Invoke(new CloudSaveError(404, "Player Profile not found"));
                return;
            }

            Keep(profile);
            onSuccess?.Invoke(profile);
        }, onError);
    }

    /// <summary>
    /// Entries without an id or data are dropped and the first of each id is kept, because
    /// ToDictionary throws on a null or repeated key.
    /// </summary>
    public void FetchPublicPlayerProfiles(
        IEnumerable<string> accountIds, Action<Dictionary<string, IPlayerProfile>>? onSuccess, Action<IPlatformError>? onError) =>
        _cloudSave.FetchPublicDocuments<PlayerProfile>(DocumentId, accountIds, documents => onSuccess?.Invoke(documents
            .Where(document => document is { AccountId: not null, Data: not null })
            .DistinctBy(document => document.AccountId)
            .ToDictionary(document => document.AccountId, IPlayerProfile (document) => document.Data)), onError);

    public void PublishPlayerProfile(IPlayerProfile profile, Action<IPlayerProfile>? onSuccess, Action<IPlatformError>? onError)
    {
        // Overwrites the id in the caller's own object.
        profile.AccountID = _identification.Player.AccountId;
        // Kept before the upload, so the local copy stays even when publishing fails.
        Keep(profile);
        _cloudSave.PublishPublicDocument(DocumentId, profile, _ => onSuccess?.Invoke(PlayerProfile!), onError);
    }

    private void Keep(IPlayerProfile profile)
    {
        PlayerProfile = profile;
        // Metadata is left out. The names differ from the properties only in case, which Json.NET
        // ignores when reading them back.
        Preferences.SetString(_preferenceKey, JsonConvert.SerializeObject(new
        {
            name = profile.Name,
            region = profile.Region,
            pictureURL = profile.PictureURL,
            accountId = profile.AccountID,
        }));
    }
}
