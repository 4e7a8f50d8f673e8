using Kelbrine.Meta.HelpDesk;

namespace Kelbrine.Playtest;

/// <summary>Reads what the help desk shows, and closes it: a player who opened it by chance goes back to the game.</summary>
internal sealed class HelpDeskHabit : IHabit
{
    private const double ReadingSeconds = 0.5;

    public int Order => IHabit.Dialogs + 1;

    public bool TryAct(GameDriver driver)
    {
        if (HelpDeskUI.Open is not { } window)
        {
            return false;
        }

        driver.Host.Advance(ReadingSeconds);
        if (Sight.IsReachable(window.Frame.CloseButton))
        {
            driver.Host.Tap(window.Frame.CloseButton);
        }
        else
        {
            driver.Host.Back();
        }

        return true;
    }
}
