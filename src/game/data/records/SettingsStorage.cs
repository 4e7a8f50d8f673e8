/*
 * Keeps three switches, all on for a new player, and copies them without the property copying that
 * SaveRecord offers.
 */
namespace Kelbrine.Data;

/// <summary>The player's choices on the settings screens.</summary>
public sealed class SettingsStorage : IStorage
{
    public bool IsMusicActive { get; set; } = true;
    public bool IsSoundActive { get; set; } = true;
    public bool IsVibrationActive { get; set; } = true;

    /// <summary>
    /// A new switch has to be added here by hand, while Clone picks it up by itself.
    /// </summary>
    public void CopyFrom(IStorage source)
    {
        var other = (SettingsStorage)source;
        (IsMusicActive, IsSoundActive, IsVibrationActive) = (other.IsMusicActive, other.IsSoundActive, other.IsVibrationActive);
    }

    public object Clone() => MemberwiseClone();
}
