/*
 * Passes sound calls on to the ISoundProject it was given and loads a fixed list of banks when the
 * node starts. AudioManager creates it, waits for IsInitialized and then sends its events through
 * it. The same list is unloaded when the node is destroyed.
 */
using Kelbrine.Foundation;

namespace Kelbrine.Audio;

/// <summary>Keeps the global sound banks loaded. It outlives scenes and restarts.</summary>
public sealed class AudioController(ISoundProject project) : Node
{
    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<AudioController>();
    private static readonly string[] GlobalBanks = ["system_control", "sb_ui", "sb_gameplay", "sb_music", "sb_ep_zero"];

    public bool IsInitialized { get; private set; }

    public static void Log(string message) => Logger.Debug($"Audio Log: {message}");

    public void PostEvent(uint eventId)
    {
        // Zero means "no event": AudioManager.PlayMusic passes it when a track needs no stopping.
        if (eventId != 0)
        {
            project.PostEvent(eventId);
        }
    }

    public void PostEvent(string eventName) => project.PostEvent(AudioIds.Hash(eventName));

    public void SetState(string group, string name) => project.SetState(group, name);

    public void SetRTPC(uint parameterId, float value) => project.SetParameter(parameterId, value);

    public void LoadSoundBank(string name) => project.LoadBank(name);

    public void UnloadSoundBank(string name) => project.UnloadBank(name);

    protected override void OnStart()
    {
        Log("Audio Manager Init");
        foreach (var bank in GlobalBanks)
        {
            // A broken bank costs its sounds, and must not hold up the start of the game.
            try
            {
                LoadSoundBank(bank);
            }
            catch (Exception error)
            {
                Logger.Error($"Could not load the sound bank {bank}: {error.Message}");
            }
        }

        // Set even if a bank failed, because AudioManager.Initialize waits for this flag and would
        // otherwise never finish.
        IsInitialized = true;
    }

    /// <summary>
    /// Goes through the whole list, including a bank whose loading threw.
    /// </summary>
    protected override void OnDestroy() => Array.ForEach(GlobalBanks, UnloadSoundBank);
}
