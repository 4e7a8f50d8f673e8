using Core.Services.Events;

namespace Kelbrine.Meta.Events;

/// <summary>The server's calendar for one kind of timed event has arrived.</summary>
public readonly record struct EventInfoFetched(EventType EventType, EventInfoV2? CurrentEvent, EventInfoV2? NextEvent);
