namespace Quorvane.Platform.Basics;

/// <summary>Knows a quality that was chosen earlier.</summary>
public interface IQualityPersistence<TBaseQuality>
{
    bool TryGetPersistedQuality(out TBaseQuality quality);
}

/// <summary>Reads the chosen quality from the preferences.</summary>
public class PlayerPrefsPersistence<TBaseQuality> : IQualityPersistence<TBaseQuality>
    where TBaseQuality : struct, Enum
{
    private const string Key = "QualitySettings.Level";

    /// <summary>Raising it makes every stored choice obsolete.</summary>
    public int ClassifierVersionNumber { get; init; }

    public virtual bool TryGetPersistedQuality(out TBaseQuality quality)
    {
        var key = GetPersistQualityKey();
        quality = (TBaseQuality)Enum.ToObject(typeof(TBaseQuality), Preferences.GetInt(key));
        return Preferences.HasKey(key);
    }

    protected virtual string GetPersistQualityKey() => ClassifierVersionNumber < 1 ? Key : Key + ClassifierVersionNumber;
}
