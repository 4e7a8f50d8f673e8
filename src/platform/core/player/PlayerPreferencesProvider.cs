namespace Quorvane.Platform;

/// <summary>Reads the ids that older versions left in the preferences.</summary>
public interface IPlayerPreferencesProvider
{
    bool HasKey(string key);

    string GetString(string key);
}

/// <inheritdoc cref="IPlayerPreferencesProvider"/>
public sealed class PlayerPreferencesProvider : IPlayerPreferencesProvider
{
    public bool HasKey(string key) => Preferences.HasKey(key);

    public string GetString(string key) => Preferences.GetString(key);
}
