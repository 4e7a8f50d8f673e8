namespace Kelbrine.Audio;

/// <summary>The occasions on which the game asks for a vibration.</summary>
public enum VibrationType
{
    None,
    InGame,
    InGameSuccess,
    MainMenu,
    EpisodeTaskItem,
}

/// <summary>The patterns that a phone can vibrate in.</summary>
public enum HapticPreset
{
    None,
    Selection,
    Failure,
    RigidImpact,
    LightImpact,
}

/// <summary>Chooses the pattern for each occasion.</summary>
public static class VibrationTypeExtensions
{
    private static readonly Dictionary<VibrationType, HapticPreset> Presets = new()
    {
        [VibrationType.None] = HapticPreset.None,
        [VibrationType.InGame] = HapticPreset.RigidImpact,
        [VibrationType.InGameSuccess] = HapticPreset.Failure,
        [VibrationType.MainMenu] = HapticPreset.Selection,
        [VibrationType.EpisodeTaskItem] = HapticPreset.Failure,
    };

    public static HapticPreset GetPresetType(this VibrationType type) => Presets[type];
}
