/*
 * Sends analytics events about the start of the purchases service. SendStarted creates a flow id
 * and notes the time; SendFinished reuses both to link the outcome to its start and measure the
 * duration, so it must follow SendStarted.
 */
using Quorvane.Platform.Basics;
using Quorvane.Platform.Services;

namespace Quorvane.Platform.Store;

/// <summary>Reports how the start of the purchases service went.</summary>
internal sealed class PurchasesAnalyticsHelper(IAnalytics? analytics)
{
    private const string FlowStart = "FlowStart_";
    private const string FlowEnd = "FlowEnd_";

    private string _flowId = "";
    private long _initStartTime;

    public void SendStarted()
    {
        (_flowId, _initStartTime) = (new GuidGenerator().GenerateId(), Host.Clock.UtcNow.ToMillis());
        Send(FlowStart, "InitializationStarted", new() { ["purchasesFlowId"] = _flowId });
    }

    public void SendFinished(PurchaseError? error)
    {
        // Times are in milliseconds: a start at 1000 and a finish at 3500 give a totalElapsedTime
        // of 2500.
        var initFinishTime = Host.Clock.UtcNow.ToMillis();
        var parameters = new Dictionary<string, string?>
        {
            ["purchasesFlowId"] = _flowId,
            ["initStartTime"] = $"{_initStartTime}",
            ["initFinishTime"] = $"{initFinishTime}",
            ["totalElapsedTime"] = $"{initFinishTime - _initStartTime}",
        };
        if (error is not null)
        {
            (parameters["errorCode"], parameters["errorReason"]) = ($"{error.Error}", error.Reason);
        }

        Send(FlowEnd, error is null ? "InitializationSucceeded" : "InitializationFailed", parameters);
    }

    /// <summary>
    /// The start time is 0 if no start was attempted before.
    /// </summary>
    public void SendNotInitialized(string method) =>
        Send(FlowStart, "NotInitialized", new() { ["initStartTime"] = $"{_initStartTime}", ["method"] = method });

    /// <summary>
    /// Without an analytics service the event is dropped. Names look like
    /// "purchases:FlowEnd_InitializationSucceeded".
    /// </summary>
    private void Send(string flow, string name, Dictionary<string, string?> parameters) =>
        analytics?.SendEvent($"purchases:{flow}{name}", parameters);
}
