namespace Quorvane.Platform.Basics;

/// <summary>The player's id as customer support knows it, kept between runs.</summary>
public static class PlayerProfile
{
    private const string PlayerIdKey = "ZMK.Core.PlayerProfile.PlayerId";

    public static event Action? PlayerIdChanged;

    /// <summary>An empty id is ignored.</summary>
    public static string PlayerId
    {
        get => Preferences.GetString(PlayerIdKey);
        set
        {
            if (!string.IsNullOrEmpty(value) && value != PlayerId)
            {
                Preferences.SetString(PlayerIdKey, value);
                Preferences.Save();
                PlayerIdChanged?.Invoke();
            }
        }
    }
}
