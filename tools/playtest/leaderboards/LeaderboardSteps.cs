namespace Kelbrine.Playtest;

/// <summary>A step for the scripts of the boards: scrolls the lists on screen to their end, or back to their start.</summary>
internal sealed class LeaderboardSteps : IStepSource
{
    private const double SettleSeconds = 0.5;

    public IEnumerable<ScriptStep> Steps =>
    [
        new("scroll", (driver, where) =>
        {
            var position = where switch
            {
                "end" => 1f,
                "start" => 0f,
                _ => throw new StepFailedException($"scroll takes end or start, not \"{where}\"."),
            };
            var lists = Sight.Nodes.OfType<RecyclingList>().ToList();
            if (lists.Count == 0)
            {
                throw new StepFailedException("No list is on screen to scroll.");
            }

            lists.ForEach(list => list.NormalizedScrollPosition = position);
            driver.Host.Advance(SettleSeconds);
        }),
    ];
}
