namespace Kelbrine.Meta.MainMenu;

/// <summary>
/// A feature's own answer to a tap on the play or the episode button, asked before the home screen's. The first case that
/// answers ends the tap.
/// </summary>
public interface IHomeButtonCase
{
    /// <summary>Cases are asked in this order, the lowest first.</summary>
    int Priority { get; }

    /// <summary>Asked before the play button looks for a level; true when the case answered the tap.</summary>
    bool TryPlayFirst(CancellationToken token) => false;

    /// <summary>Asked when there is no level to play, before the note that more levels are coming.</summary>
    bool TryPlayWithoutLevel(CancellationToken token) => false;

    /// <summary>Asked before the episode button leads to the story.</summary>
    bool TryEpisode(CancellationToken token) => false;
}
