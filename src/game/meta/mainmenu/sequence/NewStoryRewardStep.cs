using Kelbrine.Meta.Episodes;
using Kelbrine.UI;

namespace Kelbrine.Meta.MainMenu;

/// <summary>Hands over the gift of a new episode that the player has not claimed yet.</summary>
public sealed class NewStoryRewardStep(EpisodeManager episodes, EpisodeSceneController episodeScene) : ISceneVisibleStep
{
    public SceneVisibleStage Stage => SceneVisibleStage.NewStoryReward;

    public async Task Run(MenuVisit visit, CancellationToken token)
    {
        if (!episodes.HasPendingNewStoryRewardTokens())
        {
            return;
        }

        Signal claimed;
        using (KBRButton.IsInputLocked.Hold(MainSceneController.SceneVisibleLockId))
        {
            claimed = await episodeScene.ClaimNewStoryRewards(token);
        }

        await claimed.WaitAsync(token);
    }
}
