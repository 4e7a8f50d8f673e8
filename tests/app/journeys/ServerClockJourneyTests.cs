/*
 * Starts a game whose settings point to a clock service ten years ahead or behind, hands out a
 * timed gift under it, then removes the setting and starts the same folder again. The second start
 * must agree with the host's clock, and the ends and timers that the first session saved must lie
 * within their normal lengths. Both sessions use Start() and Folder, so whatever the false time
 * left behind is loaded by the honest one.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Meta.Challenges;
using Kelbrine.Meta.Events;
using Kelbrine.Meta.Ladders.Invite;
using Kelbrine.Meta.Ladders.Offer;
using Kelbrine.Playtest;
using Quorvane.Platform.Basics;
using Quorvane.Platform.Tests;

namespace Kelbrine.App.Tests;

/// <summary>A session against a clock service years off, then one against the game's own honest clock.</summary>
public sealed partial class ServerClockJourneyTests : IDisposable
{
    private const int GiftSeconds = 900;

    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("orvasta-clock-");

    private string Folder => Path.Combine(_root.FullName, "home");

    public void Dispose() => _root.Delete(recursive: true);

    [Theory]
    [InlineData(10)]
    [InlineData(-10)]
    public void A_clock_years_off_sets_no_end_or_timer_that_outlasts_it(int years)
    {
        using (var liar = new ScriptedServer())
        {
            // The settings have to be in place before the driver starts, and the folder does not
            // exist yet at this point.
            Directory.CreateDirectory(Folder);
            File.WriteAllText(Path.Combine(Folder, Settings.FileName),
                System.Text.Json.JsonSerializer.Serialize(new { clock = new { url = new Uri(liar.Address, "time").AbsoluteUri } }));
            using var lied = Start();
            liar.Answer = (200, lied.Host.Clock.UtcNow.AddYears(years).ToEpoch().ToString(CultureInfo.InvariantCulture));
            lied.Host.Advance(10);
            // Proves that the game asked the false clock; without a request the rest would pass
            // for no reason.
            Assert.NotEmpty(liar.Requests);
            lied.Get<InventoryManager>().ProcessAtomic(new ResourceData(ResourceType.UnlimitedLife, GiftSeconds), "Gift");
            new Player(lied).GoHome();
            lied.Host.Advance(5);
        }

        File.Delete(Path.Combine(Folder, Settings.FileName));
        using var honest = Start();
        honest.Host.Advance(10);
        var now = honest.Get<IDateTimeProvider>().UtcNow;
        Assert.Equal(honest.Host.Clock.UtcNow, now, TimeSpan.FromMinutes(1));

        var unlimited = honest.Get<UnlimitedResourceManager>().GetUnlimitedResourceDurationInSeconds(ResourceType.UnlimitedLife);
        // An end saved ten years ahead would leave some 315 million seconds, and one saved ten
        // years back would have run out; both fall outside 900 to 7200.
        Assert.InRange(unlimited, GiftSeconds, TimeSpan.FromHours(2).TotalSeconds);
        Assert.InRange(honest.Get<DailyChallengesManager>().DailyEndTime - now, TimeSpan.Zero, TimeSpan.FromDays(1));
        Assert.InRange(honest.Get<OfferLadderManager>().EndTime!.Value - now, TimeSpan.Zero, TimeSpan.FromDays(3));
        Assert.InRange(honest.Get<InviteLadderManager>().EventEnd - now, TimeSpan.Zero, TimeSpan.FromDays(30));

        // The heart counter and the icons' timers: none counts down years.
        Assert.DoesNotContain(Sight.Texts, text => YearsAway().IsMatch(text));
        // Only events that are running with time left are looked at; such an event must not
        // already count as finalized.
        var running = honest.Get<IEnumerable<IManager>>().OfType<EventManager>()
            .Where(manager => manager.IsReady() && manager.IsInEvent() && manager.SecondsLeft() > 0);
        Assert.All(running, manager => Assert.NotEqual(EventStatus.Finalized, manager.GetStatus()));
    }

    /// <summary>
    /// Matches three or more digits of days, or of hours in a whole h:mm:ss text: "3650d 4h" and
    /// "100:00:00" match, "29d 5h" and "99:59:59" do not.
    /// </summary>
    [GeneratedRegex(@"^\d{3,}d |^\d{3,}:\d\d:\d\d$")]
    private static partial Regex YearsAway();

    private GameDriver Start()
    {
        var driver = new GameDriver(new() { DataFolder = Folder, Level = 40, SkipsTutorials = true });
        new Player(driver.Boot()).GoHome();
        return driver;
    }
}
