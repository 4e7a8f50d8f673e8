/*
 * Sends a press on the play button, or either of two broker messages, down one path. The
 * registered cases are asked first. If none takes the press, a missing level leads to a second
 * round of cases or a note, and an existing level to the pre-level popup, after a request for its
 * remote assets where it needs them.
 */
using Kelbrine.Gameplay;
using Kelbrine.UI;

namespace Kelbrine.Meta.MainMenu;

/// <summary>What the play button does. Lives are no concern of it: the pre-level popup tests them.</summary>
public sealed class PlayAction(
    MainSceneController menu,
    LevelExchangeManager levels,
    RemoteAssetManager remoteAssets,
    MenuNotes notes,
    IEnumerable<IHomeButtonCase> cases) : IMenuFeature
{
    private readonly List<IHomeButtonCase> _cases = [.. cases.OrderBy(entry => entry.Priority)];

    private MainHudController Hud => menu.MainHudController;

    public Task Activate(CancellationToken token)
    {
        Hud.PlayButton.Clicked += Start;
        Broker.Subscribe<PlayButtonFromBeatX>(_ => Start()).AddTo(menu);
        Broker.Subscribe<PlayButtonFromOneHour>(_ => Start()).AddTo(menu);
        return Task.CompletedTask;
    }

    private void Start() => Play(menu.SceneVisibleToken).Forget();

    private async Task Play(CancellationToken token)
    {
        // Any stops at the first case that returns true, so a case with a lower Priority keeps the
        // later ones from being asked.
        if (_cases.Any(entry => entry.TryPlayFirst(token)))
        {
            return;
        }

        if (!levels.HasLevelToPlay())
        {
            if (!_cases.Any(entry => entry.TryPlayWithoutLevel(token)))
            {
                notes.ShowVersionPopupOrComingSoon(Hud.PlayButton, MainHudController.NoteOffset, token);
            }
        }
        else if (levels.GetActiveLevelInfo() is not { IsTestLevel: false, LevelDataReference: { } level }
            || await remoteAssets.RequestRemoteAsset(level, false, token, onNotReachable: ShowUnreachable))
        {
            // Reached without a request when the level info is null, is a test level or has no
            // data reference, because the pattern then fails. Otherwise the request must have
            // returned true.
            Hud.OpenShortcut(PopupShortcut.PreLevel, "PlayButton", PopupShowActions.CloseAll);
        }
    }

    private void ShowUnreachable() => notes.ShowCheckYourConnection(Hud.EpisodeButton, MainHudController.NoteOffset);
}
