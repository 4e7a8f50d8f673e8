/*
 * Exercises local reminders and push tagging through the notification center that a game run
 * builds. A test starts a run with Start, gets its center from Center and makes reminders with In,
 * then checks the telemetry events, the pending list or the error message that result. Two tests
 * dispose one run and start another, because stored reminders have to carry over between them.
 * Whatever a center reads at its start, such as a launch link, a cache file or a setting, has to
 * be in place before Center is called.
 */
using Autofac;
using Kelbrine.Device;
using Quorvane.Platform.Basics;
using Quorvane.Platform.Services;

namespace Quorvane.Platform.Tests;

public sealed class NotificationTests : PlatformTest
{
    [Fact]
    public void EachReminderIsReportedOnceWhetherDeliveredInPlayOrWhileClosed()
    {
        List<string> ids;
        DateTime later;
        using (var run = Start(NoServer))
        {
            // The nine-hour offset shows up any mix-up of local and universal time: In works in
            // local time, while the delivery event below must report the universal time, 12:00:01
            // +00:00. It is set before In is called, since In reads the local clock.
            run.Host.Clock.TimeZone = TimeZoneInfo.CreateCustomTimeZone("east", TimeSpan.FromHours(9), "east", "east");
            var center = Center(run);
            // The four reminders meet different ends: the first falls due in play, the second
            // while the game is closed, the third is cancelled, and the last, over eleven days
            // away, is still waiting in the second run.
            ids = center.ScheduleLocalNotifications([In(1), In(3600), In(7200), In(999_999)]).Value;
            Assert.True(center.CancelScheduledNotification(ids[2]).IsSuccessful);

            var received = run.Await<NotificationData>(done => center.NotificationReceived += done);
            Assert.Equal((ids[0], "Reminders", "lives"), (received.Id, received.ChannelId, received.CampaignId));
            Assert.Equal("01/06/2027 12:00:01 +00:00", Assert.Single(Delivered(run))["scheduled_date"]);
            // A day is 86,400 seconds: past 3600 and 7200 but short of 999,999. The cancelled
            // reminder would have been due too, so the single delivery in the next run also shows
            // that its cancellation was kept.
            later = run.Host.Clock.UtcNow.AddDays(1);
        }

        using var next = Start(NoServer, now: later);
        // The launch link stands for a tap on the second reminder and must be set before the
        // center is built.
        next.Host.LaunchUrl = LocalNotifications.TapLinkPrefix + ids[1];
        var reopened = Center(next);
        var delivered = Assert.Single(Delivered(next));
        Assert.Equal((ids[1], "True"), (delivered["unique_id"], delivered["background"]));
        Assert.True(reopened.TryGetLastInteractedNotification(out var opened) && opened.Id == ids[1]);

        reopened.CancelAllScheduledNotifications();
        Assert.Equal(ids[3], Assert.Single(next.Events("notifications:NotificationCanceled")).Attributes["unique_id"]);
        Assert.Empty(next.Device.Resolve<LocalNotifications>().Pending);
    }

    [Fact]
    public void AReminderSetSoonerThanThoseWaitingComesOnTime()
    {
        using var run = Start(NoServer);
        var center = Center(run);
        Assert.True(center.ScheduleLocalNotification(In(999_999)).IsSuccessful);
        // One frame passes with only the distant reminder waiting, so the near one has to get
        // ahead of a wait that is already under way.
        run.Host.Step();

        var near = center.ScheduleLocalNotification(In(1)).Value;
        var received = run.Await<NotificationData>(done => center.NotificationReceived += done);
        Assert.Equal(near, received.Id);
        Assert.Single(run.Device.Resolve<LocalNotifications>().Pending);
    }

    [Fact]
    public void ABatchGetsDistinctIdsAndIsUndoneWhenOneOfItFails()
    {
        using var run = Start(NoServer);
        // The cache holds cut-off JSON, which must not keep the center from being built or from
        // scheduling.
        run.Host.Files.WriteText(Path.Combine(run.Host.DataFolder, NotificationCenter.CacheFileName), "[1");
        var center = Center(run);
        // Fetched once and counted again after each batch, so it has to be a live view and not a
        // snapshot.
        var pending = run.Device.Resolve<LocalNotifications>().Pending;

        center.ScheduleLocalNotifications([.. Enumerable.Range(0, 300).Select(_ => In(60))]);
        Assert.Equal(300, pending.Where(entry => entry.Id >= 0).DistinctBy(entry => entry.Id).Count());

        // The null sits between two valid reminders. The count stays at 300, so the one ahead of
        // it was taken back as well.
        Assert.False(center.ScheduleLocalNotifications([In(60), null!, In(60)]).IsSuccessful);
        Assert.Equal(300, pending.Count);
        Assert.Contains("The id parameter is invalid.", center.CancelScheduledNotification("x").Exception?.Message);
    }

    [Fact]
    public void FromApiLevel33NothingIsScheduledOrTaggedBeforeThePlayerAllowsIt()
    {
        using var run = Start(NoServer);
        Settings.Override("device.apiLevel", "33");
        var center = Center(run);
        Assert.False(center.ScheduleLocalNotification(In(60)).IsSuccessful);
        Assert.Contains("push notifications are disabled", center.SetPlayerTag("level", 1).Exception?.Message);

        foreach (var answer in new[] { INativePopupHandler.Negative, INativePopupHandler.Negative, INativePopupHandler.Positive })
        {
            // The answer is set before the request that will use it, and the step lets the frame
            // run before the next one.
            run.DialogAnswer = answer;
            center.RequestAuthorization();
            run.Host.Step();
        }

        // The attribute values are joined in their own order, so a change of that order fails this
        // check too.
        Assert.Equal(
            ["denied False", "denied False", "denied True", "authorized False"],
            run.Events("notifications:PermissionStatus").Select(sent => string.Join(' ', sent.Attributes.Values)));
        Assert.True(center.ScheduleLocalNotification(In(60)).IsSuccessful);
        // Lower-case letters, digits, underscores and hyphens pass; a capital, a dot and a blank
        // do not.
        Assert.Equal(
            [true, false, false, false],
            new[] { "level_up-2", "Level", "a.b", " " }.Select(tag => center.SetPlayerTag(tag, true).IsSuccessful));
    }

    [Fact]
    public void AStoredReminderWithoutItsDataDoesNotStopTheStart()
    {
        string id;
        using (var run = Start(NoServer))
        {
            id = Center(run).ScheduleLocalNotification(In(1)).Value;
            run.Host.Advance(2);
        }

        var file = Path.Combine(Root, "home", "device", "notifications.json");
        // Turns "IntentData":"abc" into "IntentData":null,"Was":"abc". The old text moves to
        // another name, so the file remains valid JSON and lacks just the data. The first run is
        // already disposed by now.
        File.WriteAllText(file, File.ReadAllText(file).Replace("\"IntentData\":\"", "\"IntentData\":null,\"Was\":\""));
        using var next = Start(NoServer);
        next.Host.LaunchUrl = LocalNotifications.TapLinkPrefix + id;

        Assert.True(Center(next).TryGetLastInteractedNotification(out var opened));
        Assert.Equal((id, null, NotificationSource.Unknown), (opened.Id, opened.CampaignId, opened.Source));
        Assert.Null(Assert.Single(next.Events("notifications:NotificationOpened")).Attributes["campaign_id"]);
    }

    /// <summary>
    /// An empty push id counts as none, as null does: the tag is refused and the vendor journal
    /// stays empty. With an id, the calls must come in the order listed.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("id", true)]
    public void PushStartsOnlyWithAPushId(string? pushId, bool expected)
    {
        using var run = Start(NoServer);
        var center = Center(run, pushId);

        Assert.Equal(expected, center.SetPlayerTag("level", 3).IsSuccessful);
        var calls = run.Device.Resolve<VendorJournal>().Entries.Where(entry => entry.Vendor == LocalPush.Vendor);
        Assert.Equal(expected ? ["Initialize", "SetExternalUserId", "SendTag"] : [], calls.Select(entry => entry.Call));
    }

    /// <summary>
    /// 50 and 150 are the longest lengths allowed. With 51 and 0 both texts are wrong and the title
    /// is the one reported, so its length is checked before the empty description.
    /// </summary>
    [Theory]
    [InlineData(50, 150, null)]
    [InlineData(51, 0, "Title exceeded the maximum size of 50 characters.")]
    [InlineData(0, 151, "Description exceeded the maximum size of 150 characters.")]
    [InlineData(1, 0, "Description cannot be null or empty.")]
    public void TextsMustFit(int title, int description, string? error) => Assert.Equal(
        error,
        NotificationBuilder.Create(new('t', title), new('d', description))
            .WithDateTimeTrigger(default).Build().Exception?.Message);

    private static INotificationCenter Center(GameRun run, string? pushId = "id") => run.Build(
        builder => builder.WithNotificationCenter(
            new([new("Reminders", "Reminders", "Lives", NotificationImportance.Default)], pushId)),
        signIn: false).NotificationCenter!;

    /// <summary>
    /// Reads Value at once, so the texts given here must pass the builder's own checks.
    /// </summary>
    private static INotification In(double seconds) => NotificationBuilder.Create("Full", "Lives are back")
        .WithDateTimeTrigger(Host.Clock.LocalNow.AddSeconds(seconds)).WithCampaign("lives").Build().Value;

    private static IEnumerable<IReadOnlyDictionary<string, string?>> Delivered(GameRun run) =>
        run.Events("notifications:NotificationDelivered").Select(sent => sent.Attributes);
}
