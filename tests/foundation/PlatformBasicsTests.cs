/*
 * Checks platform services: file storage, build information, preferences, system dialogs, quality
 * settings, web requests and self-creating managers. Each test opens its own HeadlessHost, which
 * supplies the files, input, log and stage that the static services work with. FullDisk replaces
 * the host's file system to make a write fail half-way, and WebStub answers requests and keeps
 * them for inspection. Three small nested classes give access to the instances of the singleton
 * bases.
 */
using Quorvane.Platform.Basics;

namespace Kelbrine.Foundation.Tests;

public sealed class PlatformBasicsTests
{
    [Fact]
    public void A_write_that_is_cut_short_leaves_the_old_content()
    {
        using var host = new HeadlessHost();
        // A missing file gives false and hands out the fallback 5.
        Assert.False(FileUtils.TryRead(host.DataFolder, "number.json", out var number, 5));
        Assert.Equal(5, number);
        Assert.True(FileUtils.TryWrite(host.DataFolder, "number.json", 1234));

        // Swapped in after the first write, so that 1234 is stored whole and there is old content
        // to lose.
        host.Files = new FullDisk();

        Assert.False(FileUtils.TryWrite(host.DataFolder, "number.json", 5678));
        // Had the failed write gone straight into number.json, one byte would be left of it and
        // 1234 could not be read back.
        Assert.True(FileUtils.TryRead(host.DataFolder, "number.json", out number));
        Assert.Equal(1234, number);
    }

    [Fact]
    public void Build_information_is_read_by_exact_keys_and_notices_a_new_build()
    {
        using var host = new HeadlessHost();
        Preferences.SetString("LastRunBuildNumber", "older");

        // Keys must match exactly, so "AppVersion " with a space before the colon is ignored and 9
        // does not replace 3.4.0. Values are trimmed and split off at the first colon, which keeps
        // 12:30 whole; both kinds of line ending are accepted.
        var data = BuildInfoData.Parse("[BuildInfo]\r\nBuildNumber:512\nAppVersion:  3.4.0 \nAppVersion : 9\nBuildDate: 12:30\n");

        Assert.Equal(("512", "3.4.0", "12:30"), (data.BuildNumber, data.AppVersion, data.BuildDate));
        Assert.Equal(data, BuildInfoData.Parse(data.ToString()));
        Assert.Throws<FormatException>(() => BuildInfoData.Parse("AppVersion: 1"));
        Assert.True(BuildInfo.HasBuildNumberChanged);
        // The current number has replaced "older" by now, so the next run of the same build sees
        // no change.
        Assert.Equal(BuildInfo.BuildNumber, Preferences.GetString("LastRunBuildNumber"));
    }

    [Theory]
    [InlineData("Sure", NativeDialogResponse.Yes)]
    [InlineData("Later", NativeDialogResponse.No)]
    [InlineData(null, NativeDialogResponse.Back)]
    public void A_system_dialog_answers_once_and_keeps_back_from_the_game(string? button, NativeDialogResponse expected)
    {
        using var host = new HeadlessHost();
        List<NativeDialogResponse> answers = [];
        NativePopups.ShowDialog("Title", "Message", "Sure", "Later", answers.Add);
        // The dialog needs a frame to appear before its button can be found or Back can reach it.
        host.Step();

        if (button is null)
        {
            host.Back();
        }
        else
        {
            host.Tap(Stage.Root.Find(button)!);
        }

        // The dialog has used up the first Back, or is gone after a tap; the second Back reaches
        // the game and adds no further answer.
        Assert.False(Input.WasBackPressed);
        host.Back();
        Assert.True(Input.WasBackPressed);
        Assert.Equal([expected], answers);
    }

    [Fact]
    public void A_stored_quality_beats_the_device_tier_and_one_out_of_range_changes_nothing()
    {
        using var host = new HeadlessHost();
        var settings = new SimpleQualitySettings(SimpleQuality.Medium);
        List<SimpleQuality> applied = [];
        settings.OnApplyQuality += change => applied.Add(change.NewRuntimeQuality);
        Assert.Equal("Tier 2", DeviceSpecs.FindTierForDeviceSlow(new DeviceSpecs("Linux", "Desktop X64", "")));
        Assert.Null(DeviceSpecs.FindTierForDeviceSlow(new DeviceSpecs("Linux", "Abacus", "")));

        // The first 1 is applied and announced, the second changes nothing and stays silent, and 5
        // lies outside the range 0 to 2, so it is logged and the level stays 1.
        foreach (var stored in new[] { 1, 1, 5 })
        {
            Preferences.SetInt("QualitySettings.Level", stored);
            Assert.True(settings.TryGetPersistedOrDeviceQuality(out var quality));
            settings.Initialize(quality, SimpleContext.Default);
        }

        Assert.Equal([SimpleQuality.Medium], applied);
        Assert.Equal(1, EngineQuality.Level);
        Assert.EndsWith("(5 = 5) is out of range [0; 3)", host.LogEntries[^1].Message);
    }

    [Fact]
    public void A_secure_request_escapes_its_query_and_authorises_only_with_both_login_and_password()
    {
        using var host = new HeadlessHost();
        using var web = new WebStub("fine");
        List<string?> answers = [];

        SecureNetworking.Get(
            web.Address, "/a/b/", "ann", "pw", Keep, new() { ["k"] = "", ["j"] = "x y&z" }, new() { ["X-Try"] = "2" });
        // The first answer has to arrive before the body is changed, since both requests are
        // served from the same stub.
        host.RunUntil(() => answers.Count == 1);
        web.Body = "";
        SecureNetworking.Post(web.Address + "/", "c/", "ann", null, null, Keep);
        host.RunUntil(() => answers.Count == 2);

        var (get, post) = (web.Requests.First(), web.Requests.Last());
        // An empty body reaches the callback as null, not as an empty string.
        Assert.Equal(["fine", null], answers);
        Assert.All(
            ["GET /a/b?j=x%20y%26z HTTP/1.1", "Authorization: Basic YW5uOnB3", "X-Try: 2"], line => Assert.Contains(line, get));
        // The slash that ends the address and the one before the path do not double up.
        Assert.Equal("POST /c/ HTTP/1.1", post[0]);
        Assert.DoesNotContain(post, line => line.StartsWith("Authorization"));

        void Keep(SecureNetworking.Response? response) => answers.Add(response?.DataAsText);
    }

    [Fact]
    public void Managers_outlive_scenes_refuse_a_twin_and_are_not_made_once_the_game_is_ending()
    {
        using var host = new HeadlessHost { ThrowsOnUnhandled = false };
        Stage.Load(new Scene("First"));
        var (made, local) = (Made.Current, Local.Current);
        // Without a template there is nothing to load, so the instance is null; the next read,
        // after the template is set, tries again.
        Assert.Null(Loaded.Current);
        Loaded.Template = () => new Node().With(new Loaded());
        var loaded = Loaded.Current;

        // The twin arrives while the first Made is alive. It is reported as an exception, and the
        // first one stays current.
        Stage.Load(new Scene("Second")).AddComponent(new Made());

        Assert.Equal((true, true, false), (made.IsAlive(), loaded.IsAlive(), local.IsAlive()));
        Assert.Same(made, Made.Current);
        Assert.Equal("Duplicated manager", host.LogEntries[^1].Exception?.Message);
        Application.NotifyQuitting();
        // The old instance went with its scene, so this read would normally make a new one; during
        // shutdown it gives null instead.
        Assert.Null(Local.Current);
    }

    /// <summary>
    /// The nested managers pass on the Instance of their base class, and reading it is what creates
    /// or loads them.
    /// </summary>
    private sealed class Made : AutoCreateManager<Made>
    {
        public static Made? Current => Instance;
    }

    private sealed class Local : AutoCreateSingleton<Local>
    {
        public static Local? Current => Instance;
    }

    private sealed class Loaded : AutoLoadManager<Loaded>
    {
        public static Loaded? Current => Instance;
    }

    private sealed class FullDisk : FileSystem
    {
        protected override void WriteAndFlush(string path, byte[] content, bool ownerOnly)
        {
            // One byte gets through before the failure, as on a disk that fills up during the
            // write.
            base.WriteAndFlush(path, content[..1], ownerOnly);
            throw new IOException("The disk is full.");
        }
    }
}
