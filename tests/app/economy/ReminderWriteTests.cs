using Kelbrine.Device;
using Kelbrine.Economy;
using Kelbrine.Playtest;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Quorvane.Platform.Services;

namespace Kelbrine.App.Tests;

public sealed class ReminderWriteTests
{
    /// <summary>
    /// A short session of a few levels, pauses and resumes: the file of the scheduled reminders is written only when what it
    /// holds changes, and each reminder that stays as it was keeps its place.
    /// </summary>
    [Fact]
    public void The_scheduled_reminders_are_written_only_when_they_change()
    {
        var files = new WriteCounter(NotificationCenter.CacheFileName);
        using var driver = new GameDriver(new()
        {
            Level = 3,
            SkipsTutorials = true,
            IsOffline = true,
            Register = _ => Preferences.SetInt(AndroidNativeBridge.Permission, 1),
        });
        driver.Host.Files = files;
        var player = new Player(driver.Boot());
        player.GoHome();
        player.Advance(6);
        for (var pause = 0; pause < 5; pause++)
        {
            driver.Host.Away(TimeSpan.FromSeconds(30));
        }

        driver.Host.Advance(5);

        // The same reminder asked for again, as the setters do at each change of what they follow, is cancelled and
        // scheduled anew each time, with both events, while the file is written only when the reminders in it change.
        var reminders = driver.Get<NotificationManager>();
        var analytics = driver.Get<LocalAnalytics>();
        int Sent(string name) => analytics.Events.Count(sent => sent.Name == $"notifications:Notification{name}");
        var due = Host.Clock.LocalNow.AddHours(3);
        void Ask(int milliseconds) => reminders.SendNotification(
            NotificationConstants.Type.OneDayPassed, "Back", "Come back", due.AddMilliseconds(milliseconds), default);
        Ask(0);
        var (asked, scheduled, cancelled) = (files.Written.Count, Sent("Scheduled"), Sent("Canceled"));
        Ask(1);
        driver.Host.Step();
        Ask(2);
        driver.Host.Step();
        Assert.Equal((asked, scheduled + 2, cancelled + 2), (files.Written.Count, Sent("Scheduled"), Sent("Canceled")));

        // What each write holds, without the ids that a replaced reminder gets anew.
        var held = files.Written
            .Select(json => string.Join(", ", JObject.Parse(json).Properties()
                .Select(entry => entry.Value.ToString(Formatting.None)).Order(StringComparer.Ordinal)))
            .ToList();
        Assert.NotEmpty(held);
        Assert.Equal([], held.Zip(held.Skip(1)).Where(pair => pair.First == pair.Second).Select(pair => pair.First));

        // The new id is written within the minute, so that the next start can tell whether this reminder was delivered.
        driver.Host.Advance(61);
        Assert.Equal(asked + 1, files.Written.Count);
        var pending = driver.Get<LocalNotifications>().Pending.Select(entry => $"{entry.Id}").ToHashSet();
        Assert.Subset(pending, JObject.Parse(files.Written[^1]).Properties().Select(entry => entry.Name).ToHashSet());
    }

    private sealed class WriteCounter(string name) : FileSystem
    {
        public List<string> Written { get; } = [];

        protected override void WriteAndFlush(string path, byte[] content, bool ownerOnly)
        {
            if (Path.GetFileName(path) == name + PartialSuffix)
            {
                lock (Written)
                {
                    Written.Add(System.Text.Encoding.UTF8.GetString(content));
                }
            }

            base.WriteAndFlush(path, content, ownerOnly);
        }
    }
}
