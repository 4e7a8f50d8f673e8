using Kelbrine.Foundation;
using Kelbrine.Gameplay;

namespace Kelbrine.Meta.Social;

/// <summary>
/// The global board of the events, as the social-network sign-in and the friends know it: a manager that they load
/// after, and the player's own score that the friends' board shows on the player's row. The board declares it, so
/// neither needs the events to name it.
/// </summary>
public interface IGlobalBoard : IManager
{
    /// <summary>The player's own score on the board, counting the level just won when one is given.</summary>
    long GetMyCurrentScore(LevelWon? won = null);
}
