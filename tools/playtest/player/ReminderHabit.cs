using Kelbrine.Device;

namespace Kelbrine.Playtest;

/// <summary>Flicks away a reminder that dropped in at the top, before it covers what the next habit wants to tap.</summary>
internal sealed class ReminderHabit : IHabit
{
    public int Order => IHabit.Reminders;

    public bool TryAct(GameDriver driver)
    {
        if (driver.Get<ReminderBanners>().Shown is not { IsLeaving: false } banner)
        {
            return false;
        }

        driver.Host.Tap(banner.Card);
        driver.Host.Advance(0.4);
        return true;
    }
}
