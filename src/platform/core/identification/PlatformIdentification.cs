/*
 * Answers who is playing, on which install and in which session. The constructor loads the stored
 * record or starts from a fresh one, repairs both installs, adds a session and saves at once.
 * Afterwards the install records and the count stay fixed, while the player can change through
 * UpdatePlayer, which informs subscribers and saves again. Most properties are computed from the
 * record, the game data, the binding or the tracking service at each read.
 */
using Quorvane.Platform.Basics;

namespace Quorvane.Platform;

/// <summary>Loads or makes the install records and counts one session each time it is constructed.</summary>
public sealed class PlatformIdentification : IPlatformIdentificationInternal
{
    private readonly ITrackingTransparency _tracking;
    private readonly IIdentificationBinding _binding;
    private readonly IdentificationService _service;
    private readonly IGameData _gameData;
    private readonly IDateGenerator _dates;
    /// <summary>
    /// Its Player is the value as loaded; Save puts the current account id in its place when
    /// writing.
    /// </summary>
    private readonly IdentificationData _data;
    private readonly long _currentSessionStartTimestamp;

    public PlatformIdentification(
        string projectId,
        PlatformEnvironment environment,
        IPlatformPlayer player,
        ITrackingTransparency tracking,
        IIdentificationBinding binding,
        PlatformIdentificationOptions? options = null,
        IGameData? gameData = null,
        IDateGenerator? dates = null,
        IIdGenerator? ids = null)
    {
        ArgumentNullException.ThrowIfNull(player);
        (GameTokenId, Environment, Player, _tracking, _binding) = (projectId, environment, player, tracking, binding);
        options ??= new PlatformIdentificationOptions();
        _service = new IdentificationService(new FileSaver(options.PlatformIdentificationFileName, options.StoragePath));
        _gameData = gameData ?? new GameData();
        _dates = dates ?? new DateGenerator();
        Log.Info($"[Identification] Platform running for TenantID {TenantId}");
        PlayerUpdated += updated => Log.Info($"[Identification] Player's AccountID is now {updated.AccountId}");

        var now = _currentSessionStartTimestamp = _dates.NowUnixTimeInSeconds;
        // Made on every run, since it serves both as the whole record of a first run and as the
        // filler for gaps in a loaded one. It needs _binding and _gameData to be set already.
        var fresh = new InstallInfo(
            player, PlatformVersion, GameVersion, GameBuildNumber, (ids ?? new GuidGenerator()).GenerateId(), now);
        // The count starts at 0 because the step below adds this session, which makes the first
        // one 1. Both installs share one id here, so without legacy records this is no reinstall.
        var data = Load() ?? new IdentificationData(player.AccountId, fresh, fresh, 0, now);
        // Legacy ids are applied on every run, to loaded and fresh records alike. If a fresh
        // install has id "c" and only a legacy first install "b" is found, CurrentInstall keeps
        // "c", FirstInstall takes "b", and IsReinstall is true.
        _data = data with
        {
            CurrentInstall = data.CurrentInstall.CorrectedBy(binding.GetLegacyInstallInfo()).CompletedFrom(fresh),
            FirstInstall = data.FirstInstall.CorrectedBy(binding.GetLegacyFirstInstallInfo()).CompletedFrom(fresh),
            SessionCount = data.SessionCount + 1,
        };
        // Saving now keeps the session counted however the run ends. If it fails, the next run
        // starts from the older count.
        Save();
    }

    public event Action<IPlatformPlayer>? PlayerUpdated;

    /// <summary>
    /// The same object for the whole run: UpdatePlayer changes it in place, so code that holds it
    /// sees the new account.
    /// </summary>
    public IPlatformPlayer Player { get; }
    public string GameTokenId { get; }
    public PlatformEnvironment Environment { get; }
    public string DeviceId => _data.FirstInstall.GameInstallId;
    public string AdId => _tracking.AdvertisementId;
    public string BundleId => _gameData.BundleId;
    public string TenantId => $"{GameTokenId}:{Environment.ToLowercaseString()}";
    public string PlatformVersion => "1.33.1-alpha-orvasta-rv.1";
    public string GameVersion => _gameData.Version;
    public string GameBuildNumber => _binding.BuildNumber;
    public IInstallInfo CurrentInstall => _data.CurrentInstall;
    public IInstallInfo FirstInstall => _data.FirstInstall;
    public bool IsReinstall => _data.CurrentInstall.GameInstallId != DeviceId;
    public bool IsFirstSession => SessionCount == 1;
    public long SessionCount => _data.SessionCount;
    public DateTime CurrentSessionStartDate => _currentSessionStartTimestamp.FromEpoch();
    public DateTime PreviousSessionStartDate => _data.LastSessionStartTimestamp.FromEpoch();
    public TimeSpan SessionDuration => _dates.Now.UtcDateTime - CurrentSessionStartDate;

    /// <summary>
    /// Call it once for each manager; a second call would make every account update run twice.
    /// </summary>
    public void HookToAccountManager(IPlatformAccountManagerInternal accountManager) =>
        accountManager.OnPlayerAccountDataReceived += UpdatePlayer;

    public void UpdatePlayer(IPlayerAccount account)
    {
        ((IPlatformPrivatePlayer)Player).UpdatePlayer(account);
        // Raised after the player has changed, so handlers see the new account. It runs before
        // Save, so a handler that throws prevents the write.
        PlayerUpdated?.Invoke(Player);
        Save();
    }

    public override string ToString() =>
        $"PlatformIdentification: Player={{ {Player} }}, DeviceId={DeviceId}, AdId={AdId}, BundleId={BundleId}, " +
        $"CurrentInstall={{ {CurrentInstall} }}, FirstInstall={{ {FirstInstall} }}, IsReinstall={IsReinstall}, " +
        $"IsFirstSession={IsFirstSession}, SessionCount={SessionCount}, " +
        $"CurrentSessionStartDate={CurrentSessionStartDate}, PreviousSessionStartDate={PreviousSessionStartDate}";

    /// <summary>
    /// Null makes the constructor use fresh data, which its Save then writes over an unreadable
    /// file. Data that fails verification is logged and still returned, and the constructor fills
    /// the gaps in its installs. Verification reads this object's properties, so the fields behind
    /// them must be set before the call.
    /// </summary>
    private IdentificationData? Load()
    {
        if (_service.FetchIdentificationData() is not { } text)
        {
            Log.Info("[Identification] No data found on storage. Generating new identification data.");
            return null;
        }

        Log.Info("[Identification] Loading stored data.");
        var data = IdentificationService.LoadIdentificationData(text);
        if (data is null)
        {
            Log.Error("[Identification] Failed to load stored data. Generating new identification data.");
        }
        else if (!IdentificationService.VerifyIdentificationData(data, this, AdId))
        {
            Log.Error("[Identification] Data verification failed.");
        }

        return data;
    }

    /// <summary>
    /// A failed write is only logged and the values in memory stay usable; the next UpdatePlayer
    /// tries to write again.
    /// </summary>
    private void Save()
    {
        if (!_service.StoreIdentificationData(_data with { Player = Player.AccountId }))
        {
            Log.Warning("[Identification] Identification will run in memory-only mode. No data will be stored.");
        }
    }
}
