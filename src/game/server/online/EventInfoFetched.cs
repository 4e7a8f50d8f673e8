using Core.Services.Events;
using Kelbrine.Data;

namespace Kelbrine.Server;

/// <summary>The server's calendar for one kind of timed event has arrived.</summary>
public readonly record struct EventInfoFetched(EventType EventType, EventInfoV2? CurrentEvent, EventInfoV2? NextEvent)
{
    /// <summary>The current session while it runs by this device's clock, and else the next one.</summary>
    public EventInfoV2? ActiveOrNextEvent =>
        CurrentEvent is not null && new MaxLevelData(CurrentEvent).IsActive() ? CurrentEvent : NextEvent;
}
