using Kelbrine.Config;

namespace Kelbrine.Playtest;

/// <summary>
/// Steps for the scripts of teams: setting the coins that a team's price is measured against, setting the lives below full
/// so that a life kept in the team's inbox can be taken, and pressing Enter, which sends a message from the keyboard strip.
/// </summary>
internal sealed class TeamSteps : IStepSource
{
    public IEnumerable<ScriptStep> Steps =>
    [
        new("coins", (driver, amount) => driver.SetBalance(ResourceType.Coin, (int)ScriptStep.Number(amount))),
        new("lives", (driver, amount) => driver.SetBalance(ResourceType.Life, (int)ScriptStep.Number(amount))),
        new("enter", (driver, _) =>
        {
            Input.NotifyKey(EditKey.Enter);
            driver.Host.Step();
        }),
    ];
}
