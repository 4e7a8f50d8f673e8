/*
 * Checks the decisions made around the start of the desktop game: its options, the runtime's
 * settings, whether OpenGL is usable, and the libraries, keys and data folder it needs. What stops
 * a start is thrown as a StartupException, and the tests compare its message because that is what
 * tells the player the reason. The later tests cover what goes on beside the game: problems told
 * on the console, a server that does not answer and links handed over from another start. Those
 * that need a data folder or frames create a HeadlessHost and step it themselves.
 */
using Kelbrine.Desktop;
using Kelbrine.Services;
using static Kelbrine.Services.ConnectionStatus;

namespace Kelbrine.App.Tests;

public sealed class StartupTests
{
    /// <summary>
    /// Two of the three switches are given; the one left out must come back false.
    /// </summary>
    [Fact]
    public void Options_are_read_in_any_order() => Assert.Equal(
        new DesktopOptions("saves", new Uri("http://example.org"), new WindowSize(360, 640), true, false, true, "notification:4"),
        DesktopOptions.Parse(
            "--debug --size 360x640 --link notification:4 --server http://example.org --offline --data saves".Split(' ')));

    /// <summary>
    /// An option in the place of a value, as in "--data --offline", counts as a missing value,
    /// while "-540x960" with its single hyphen is read as a value and refused as a size. A link
    /// needs a scheme: "notification:4" passes above, a bare host and path does not.
    /// </summary>
    [Theory]
    [InlineData("--fast", "--fast")]
    [InlineData("stray", "stray")]
    [InlineData("--data", "--data needs a value")]
    [InlineData("--data --offline", "--data needs a value")]
    [InlineData("--data a --data b", "twice")]
    [InlineData("--size 540", "not a size")]
    [InlineData("--size -540x960", "not a size")]
    [InlineData("--size 540x99999", "not a size")]
    [InlineData("--server file:///tmp", "http")]
    [InlineData("--link links.orvasta.localhost/abc", "needs an address")]
    public void A_bad_command_line_is_refused_with_its_reason(string arguments, string reason) =>
        Assert.Contains(reason, Assert.Throws<StartupException>(() => DesktopOptions.Parse(arguments.Split(' '))).Message);

    /// <summary>
    /// A variable that is set but empty counts as lacking, like one that is not set. A value of the
    /// player's own drops only that setting from the list, and the other is still added. The
    /// runtime reads these numbers as hexadecimal: 0x400000 is 4 MiB and 0x3E8 is 1000.
    /// </summary>
    [Theory]
    [InlineData(null, "DOTNET_GCgen0size=0x400000", "DOTNET_TC_CallCountThreshold=0x3E8")]
    [InlineData("", "DOTNET_GCgen0size=0x400000", "DOTNET_TC_CallCountThreshold=0x3E8")]
    [InlineData("0x1000000", "DOTNET_TC_CallCountThreshold=0x3E8")]
    public void The_runtime_gets_the_settings_that_its_environment_lacks_and_a_players_own_stays(string? set, params string[] added) =>
        Assert.Equal(added, RuntimeEnvironment.Missing(name => name == "DOTNET_GCgen0size" ? set : null));

    /// <summary>
    /// Matching on "LLVM" or "Mesa" alone would be wrong, as hardware drivers name them too: the
    /// radeonsi row contains LLVM and must stay false. A renderer nobody knows keeps OpenGL.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa X11 Software Rasterizer", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("D3D12 (Microsoft Basic Render Driver)", true)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49, 6.1.0)", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("Apple M1", false)]
    [InlineData("an unknown device", false)]
    public void OpenGL_is_set_aside_only_where_its_renderer_draws_on_the_processor(string renderer, bool isSoftware) =>
        Assert.Equal(isSoftware, GameWindow.IsSoftwareRasteriser(renderer));

    /// <summary>
    /// The method is given a question, whether a path exists, so the test can answer from a list
    /// instead of the real /dev. One of the three card devices is enough; a frame buffer or input
    /// device is not.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("/dev/dri", true)]
    [InlineData("/dev/nvidiactl", true)]
    [InlineData("/dev/dxg", true)]
    [InlineData("/dev/fb0 /dev/input", false)]
    public void OpenGL_is_not_even_asked_for_on_Linux_without_a_graphics_card(string devices, bool isAsked) =>
        Assert.Equal(isAsked, GameWindow.HasGraphicsCard(devices.Split(' ').Contains));

    [Theory]
    [InlineData("libX11.so.6", "the system library libX11.so.6 is missing; on Debian, the package libx11-6 brings it.")]
    [InlineData("libXext.so.6", "the system library libXext.so.6 is missing; on Debian, the package libxext6 brings it.")]
    public void A_missing_system_library_is_named_with_the_package_that_brings_it(string missing, string said)
    {
        // Only the one file is reported missing, so the message must name that library and its own
        // package.
        Assert.Equal(
            said,
            Assert.Throws<StartupException>(
                () => SystemLibraries.Require(SystemLibraries.ForWindow, file => file != missing)).Message);
        // With every file present Require must simply return; an exception here would fail the
        // test.
        SystemLibraries.Require(SystemLibraries.ForWindow, _ => true);
        Assert.Contains(
            "libfontconfig1",
            Assert.Throws<StartupException>(() => SystemLibraries.Require(SystemLibraries.ForText, _ => false)).Message);
        // The argument is the number of fonts found: none is refused, and one is already enough.
        Assert.Equal(
            "the system has no font; on Debian, the package fonts-dejavu-core brings one.",
            Assert.Throws<StartupException>(() => SystemLibraries.RequireFont(0)).Message);
        SystemLibraries.RequireFont(1);
    }

    /// <summary>
    /// One ConsoleProblems serves the whole test because it remembers what it has told. The order
    /// of the calls therefore matters: the second report yields null only because the first came
    /// before it.
    /// </summary>
    [Fact]
    public void The_console_is_told_the_first_line_of_each_problem_once_and_no_exception_text()
    {
        const string Report = "The level file 0007.json cannot be read.\n{\n  \"Filename\": \"src/game/Levels.cs\"\n}";
        var console = new ConsoleProblems();

        // Text is trimmed and cut at its first line break, so "  Another\r\nand more" becomes
        // "Another". Warnings give null, and so do errors that consist of exception text, with or
        // without the bracketed form.
        Assert.Equal(
            ["The level file 0007.json cannot be read.", null, "Another", null, null, null],
            [
                console.LineFor(new(LogKind.Error, Report)),
                console.LineFor(new(LogKind.Error, Report)),
                console.LineFor(new(LogKind.Error, "  Another\r\nand more")),
                console.LineFor(new(LogKind.Warning, "Only the log hears of this")),
                console.LineFor(new(LogKind.Error, "System.Exception: [TimeoutException:'No answer within 3 s.']\n{ }")),
                console.LineFor(new(LogKind.Error, "TimeoutException: No answer within 3 s.")),
            ]);
        // An unhandled exception is the exception to that rule: its log message is empty, so the
        // line is built from the exception object.
        Assert.StartsWith(
            "Unhandled: System.InvalidOperationException: broken", console.LineFor(new(LogKind.Exception, "", Exception: new InvalidOperationException("broken"))));
    }

    [Fact]
    public void A_named_server_that_does_not_take_the_first_connection_is_told_once()
    {
        using var host = new HeadlessHost();
        List<string> errors = [];
        void Keep(LogEntry entry) => errors.AddRange(entry.Kind == LogKind.Error ? [entry.Message] : []);
        Log.Written += Keep;
        using (new ServerWatch(new Uri("http://127.0.0.1:9")))
        {
            // A Disconnected that no Connecting came before is not a failed attempt, so nothing
            // may be told yet.
            Broker.Publish(new ConnectionStatusChanged(ConnectionStatus.Disconnected));
            Assert.Empty(errors);
            // Two attempts fail here, but the expected list at the end holds one message.
            foreach (var status in (ConnectionStatus[])[Connecting, Disconnected, Connecting, Disconnected])
            {
                Broker.Publish(new ConnectionStatusChanged(status));
            }
        }

        // Once a connection has succeeded, later losses and failed attempts are not told. The
        // other port would show in the message if this watch spoke up.
        using (new ServerWatch(new Uri("http://127.0.0.1:8")))
        {
            foreach (var status in (ConnectionStatus[])[Connecting, Connected, Disconnected, Connecting, Disconnected])
            {
                Broker.Publish(new ConnectionStatusChanged(status));
            }
        }

        // The log event is static, so the handler is taken off before the last assertion, which
        // could otherwise leave it attached when it fails.
        Log.Written -= Keep;
        Assert.Equal(
            ["the server at http://127.0.0.1:9/ does not answer; the game plays on without it and connects when it can."],
            errors);
    }

    [Fact]
    public void A_data_folder_takes_one_game_at_a_time_and_must_be_writable()
    {
        using var host = new HeadlessHost();
        // A plain file where a folder is expected, for the refusal at the end.
        var file = Path.Combine(host.DataFolder, "a file");
        File.WriteAllText(file, "");

        // The lock also holds against a second Acquire in the same process, which is what lets one
        // test play both games.
        using (DataFolderLock.Acquire(host.DataFolder))
        {
            Assert.Contains(
                "another game", Assert.Throws<StartupException>(() => DataFolderLock.Acquire(host.DataFolder)).Message);
        }

        // Disposing the lock frees the folder; this Acquire would throw if it did not.
        DataFolderLock.Acquire(host.DataFolder).Dispose();
        Assert.Equal(
            $"cannot write to the data folder {file}: that is a file; choose another with --data.",
            Assert.Throws<StartupException>(() => DataFolderLock.Acquire(file)).Message);
    }

    /// <summary>
    /// The lengths are exact: "seventeen letters" has 17 characters, one more than the vector may
    /// have. A null reason marks a value that must be accepted.
    /// </summary>
    [Theory]
    [InlineData("save.key", "short", "save.key must be empty or a text of 32 characters")]
    [InlineData("save.key", "12345678901234567890123456789012", null)]
    [InlineData("save.key", "", null)]
    [InlineData("save.vector", "seventeen letters", "save.vector must be empty or a text of 16 characters")]
    public void A_save_key_that_cannot_encrypt_is_refused_before_the_window_opens(string name, string value, string? reason)
    {
        using var host = new HeadlessHost();
        Settings.Override(name, value);
        var refusal = Record.Exception(SettingsCheck.Run);
        Assert.Equal(reason is null, refusal is null);
        // For an accepted value this compares two empty texts and the line above does the work.
        // For a refused one it also fails on another type of exception, since the cast then gives
        // null and no message.
        Assert.Contains(reason ?? "", (refusal as StartupException)?.Message ?? "");
    }

    [Fact]
    public void A_link_opened_while_the_game_runs_reaches_it_and_an_old_one_does_not()
    {
        using var host = new HeadlessHost();
        var heard = new List<string>();
        Application.LinkActivated += heard.Add;
        // Given before any LinkHandOver exists, so it counts as left over and must not be heard.
        LinkHandOver.Give(host.DataFolder, "https://links.orvasta.localhost/old");

        using (new LinkHandOver(host.DataFolder))
        {
            LinkHandOver.Give(host.DataFolder, "https://links.orvasta.localhost/a");
            LinkHandOver.Give(host.DataFolder, "https://links.orvasta.localhost/b");
            // Links arrive only as the host is stepped, hence the loop. SpinUntil returns false
            // after ten seconds, which fails the test instead of hanging it.
            Assert.True(SpinWait.SpinUntil(
                () =>
                {
                    host.Step();
                    return heard.Count >= 2;
                },
                TimeSpan.FromSeconds(10)));
        }

        // Equality also checks that the links came in the order given and that the old one is
        // missing.
        Assert.Equal(["https://links.orvasta.localhost/a", "https://links.orvasta.localhost/b"], heard);
        // No file may stay behind, or a link could be taken up again later.
        Assert.Empty(Directory.GetFiles(Path.Combine(host.DataFolder, "links")));
    }

    [Fact]
    public void A_link_that_comes_before_anybody_listens_waits_as_the_launch_link()
    {
        using var host = new HeadlessHost();
        // Declared after the host, so it is disposed first, while the host it works with is still
        // there.
        using var links = new LinkHandOver(host.DataFolder);

        LinkHandOver.Give(host.DataFolder, "https://links.orvasta.localhost/early");

        // Nothing listens to LinkActivated here, so the link has to turn up in the host's
        // LaunchUrl instead of being lost.
        Assert.True(SpinWait.SpinUntil(
            () =>
            {
                host.Step();
                return host.LaunchUrl is not null;
            },
            TimeSpan.FromSeconds(10)));
        Assert.Equal("https://links.orvasta.localhost/early", host.LaunchUrl);
    }
}
