using Kelbrine.Meta.MainMenu;

namespace Kelbrine.Meta.Episodes;

/// <summary>Something that plays out in the episode's scene, with the menu out of the way, when a message asks for it.</summary>
/// <param name="lockId">Under which the menu's screens cannot be swiped meanwhile.</param>
public abstract class EpisodeSequence<TMessage>(MainSceneController menu, string lockId) : IMenuFeature
{
    protected MainSceneController Menu => menu;

    protected MainSceneUIController Ui => menu.MainSceneUIController;

    public virtual Task Activate(CancellationToken token)
    {
        Broker.Subscribe<TMessage>(message => Run(message, menu.SceneVisibleToken).Forget()).AddTo(menu.SceneVisibleToken);
        return Task.CompletedTask;
    }

    /// <summary>Holds its locks by <c>using</c>, so that they are released however it ends.</summary>
    protected abstract Task Play(TMessage message, CancellationToken token);

    private async Task Run(TMessage message, CancellationToken token)
    {
        try
        {
            using var swiping = Ui.MetaScreenGroup.IsInputLocked.Hold(lockId);
            await Play(message, token);
        }
        catch (Exception) when (!token.IsCancellationRequested)
        {
            // The player must not be left without a menu.
            Task.WhenAll(Ui.HidePreviewMode(token), Ui.Show(token)).Forget();
            throw;
        }
    }
}
