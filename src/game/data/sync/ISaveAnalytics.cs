namespace Kelbrine.Data;

/// <summary>Tells analytics which copy won when the save and its cloud copy disagreed.</summary>
public interface ISaveAnalytics
{
    /// <summary>The save on this device was kept, and goes over the cloud's copy.</summary>
    void OverrideCloudDataWithLocal();

    /// <summary>The cloud's copy replaces the save on this device.</summary>
    void OverrideLocalDataWithCloud();
}
