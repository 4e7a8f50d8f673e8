using Kelbrine.Audio;

namespace Kelbrine.Gameplay;

/// <summary>Slides shuffled cubes from their old cells to their new ones.</summary>
public sealed class ShuffleMonoView : Node, IShuffleView
{
    public async Task Shuffle(
        IReadOnlyDictionary<IContainer, BoardCoordinate> targets, Action onStarted, Action onConvertItem, Action onFinished)
    {
        AudioManager.PlayFx(SoundEffects.PlaySfxBoosterShuffleBoard);
        await Wait.Seconds(GameConfiguration.SHUFFLE_DELAY, DestroyToken);

        // The start hangs each container under its new cell where it stands, so every move simply goes home.
        var duration = GameConfiguration.SHUFFLE_DURATION;
        var sequence = new Sequence().Insert(0, onStarted);
        foreach (var container in targets.Keys)
        {
            var cell = container.Item?.Cell;
            IEnumerable<IBoardItem> layered = cell is null ? [] : [.. cell.LayeredItems, .. cell.UnderLayeredItems];
            foreach (var view in layered.Select(item => item.View.Node).Prepend(container.View.Node))
            {
                sequence.Insert(0, view.MoveTo(Vector2.Zero, duration));
            }
        }

        await sequence.Insert(duration / 2, onConvertItem).WaitAsync(DestroyToken);
        onFinished();
    }

    public void Dispose() => Destroy();
}
