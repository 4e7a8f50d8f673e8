using Kelbrine.Data;

namespace Kelbrine.Meta.Twist;

/// <summary>The wins that charge the super colour twist.</summary>
public sealed class SuperColorTwistStorage : SaveRecord
{
    public int Wins { get; set; }
    public bool SeenWelcomePopup { get; set; }

    /// <summary>Still set at the next start of the game, it means that the level was abandoned.</summary>
    public bool LevelStarted { get; set; }
}
