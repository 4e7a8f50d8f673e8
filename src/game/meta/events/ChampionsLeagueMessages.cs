using Kelbrine.Data;
using Kelbrine.Foundation;
using Kelbrine.Server;

namespace Kelbrine.Meta.Events;

/// <summary>The league for players who have won every level. A build without it registers none.</summary>
public interface IChampionsLeagueManager : IManager
{
    /// <summary>The player has joined the running league, or has completed it.</summary>
    bool IsInEvent { get; }

    /// <summary>The league takes the player now, or already has: its card and buttons lead into it.</summary>
    bool IsOpenToPlayer { get; }

    /// <summary>The league is Ready and its rules let the player take part: the story is done and the level reached.</summary>
    bool CanTakePart { get; }
}

/// <summary>The player's standing in the champions league has changed.</summary>
/// <param name="LastPublishedEventInfo">None before the calendar has arrived.</param>
public readonly record struct ChampionsLeagueStateChangedEvent(EventStatus NewStatus, EventInfoFetched? LastPublishedEventInfo);
