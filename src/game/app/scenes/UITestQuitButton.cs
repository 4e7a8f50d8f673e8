using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.App;

/// <summary>Lets a button of a test scene go straight to the main menu, past the usual scene change.</summary>
public sealed class UITestQuitButton(KBRButton button) : Component
{
    private const string MainMenuScene = "MainMenuScene";

    protected override void OnStart() => button.Clicked += () => Quit().Forget();

    private async Task Quit() => Stage.Load((await AddressableWrapper.LoadSceneAdditive(MainMenuScene, DestroyToken)).Scene);
}
