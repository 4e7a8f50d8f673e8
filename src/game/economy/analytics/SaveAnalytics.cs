using Kelbrine.Data;

namespace Kelbrine.Economy;

/// <summary>Sends the save's choices between its two copies as analytics events, without attributes of their own.</summary>
public sealed class SaveAnalytics : ISaveAnalytics
{
    public void OverrideCloudDataWithLocal() => AnalyticsManager.SendAction(EventIdConstants.OverrideCloudDataWithLocal);

    public void OverrideLocalDataWithCloud() => AnalyticsManager.SendAction(EventIdConstants.OverrideLocalDataWithCloud);
}
