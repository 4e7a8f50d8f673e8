namespace Quorvane.Platform.Basics;

/// <summary>
/// Whether a clock on the network can be telling the truth. A device clock may be off, and a save may be old, but an
/// answer that is years away from both is a fault or a lie: taken, it would set every stored end and timer years away,
/// and the save would keep them after the clock is right again.
/// </summary>
public static class PlausibleTime
{
    /// <summary>Farther than a clock set wrong by hand, or a long break from the game, usually reaches.</summary>
    public static readonly TimeSpan Reach = TimeSpan.FromDays(365);

    /// <param name="answer">What the network's clock says.</param>
    /// <param name="device">The device's own clock.</param>
    /// <param name="known">The last time that the save had from a trusted answer, if any.</param>
    public static bool IsPlausible(DateTime answer, DateTime device, DateTime? known) =>
        IsNear(answer, device) || (known is { } last && IsNear(answer, last));

    private static bool IsNear(DateTime answer, DateTime other) => (answer - other).Duration() <= Reach;
}
