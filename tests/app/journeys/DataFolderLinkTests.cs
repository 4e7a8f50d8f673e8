/*
 * Plays a game until it has an account, a team and chat lines, then swaps one of its folders for a
 * symbolic link and starts the game again on the same data folder and server. The second start
 * must move the link under set-aside, log one line about it, leave the link's target as it was and
 * still come back with the same account, level and team. The second test puts a link where the
 * local server keeps its database, before the launcher starts that server. Both delete the outside
 * folder in a finally block, because it is a temporary directory of its own.
 */
using Kelbrine.Desktop;
using Kelbrine.Gameplay;
using Kelbrine.Meta.Teams;
using Kelbrine.Playtest;
using Kelbrine.Services;

namespace Kelbrine.App.Tests;

/// <summary>
/// A folder of the game's replaced by a link to one outside the data folder: the link is set aside and told, the game
/// writes nothing through it, and the save, the team and the chat come through.
/// </summary>
public sealed class DataFolderLinkTests() : OneServerTests("orvasta-links-")
{
    [Theory]
    [InlineData("device")]
    [InlineData("Production-Data")]
    [InlineData("{account}_Data")]
    public void A_folder_that_is_a_link_is_set_aside_with_one_line_and_nothing_goes_through_it(string linked)
    {
        // Creating a symbolic link on Windows needs a privilege or developer mode, so the cases
        // pass there without checking anything.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var folder = Path.Combine(Root.FullName, "home");
        string account, team;
        int level, chat;
        var options = new DriverOptions
        {
            DataFolder = folder,
            Server = Server.Address,
            Level = TeamSituations.TeamsLevel,
            SkipsTutorials = true,
        };
        using (var driver = new GameDriver(options))
        {
            team = driver.JoinSuggestedTeam().Id!;
            driver.Host.Away(TimeSpan.FromHours(6));
            driver.Until(() => ChatOf(driver) > 0, "the chat's lines");
            // These are read while the first driver is still open; it must be closed before its
            // folder is moved about below.
            driver.Host.Advance(2);
            (account, level, chat) = (Account(driver), Level(driver), ChatOf(driver));
        }

        var outside = Directory.CreateTempSubdirectory("orvasta-outside-").FullName;
        try
        {
            // The outside folder looks like the one it replaces, so that following the link would be taken for normal.
            var inside = Path.Combine(folder, linked.Replace("{account}", account, StringComparison.Ordinal));
            // The order matters: the copy needs the files, and the link can only be created once
            // the path is free.
            Copy(inside, outside);
            Directory.Delete(inside, recursive: true);
            Directory.CreateSymbolicLink(inside, outside);
            var before = Snapshot(outside);

            // With no level in the options, the level compared at the end has to come from the
            // save and not from the setup.
            using var again = new GameDriver(options with { Level = null });
            new Player(again.Boot()).GoHome();
            var teams = again.Get<TeamsManager>();
            // The chat may have grown since the first run, so its old count is a lower bound and
            // not an exact value.
            again.Until(() => teams.IsReady() && teams.IsContentFetched && ChatOf(again) >= chat, "the team and its chat");
            again.Host.Advance(5);

            // Single fails on a second matching line as well as on none, and the outside path
            // keeps other lines about setting aside from matching.
            var said = Assert.Single(again.Host.LogEntries, entry => entry.Message.Contains("aside", StringComparison.Ordinal)
                && entry.Message.Contains(outside, StringComparison.Ordinal));
            // For "device" the link at home/device is expected to end up as
            // home/set-aside/device.1.
            var aside = Path.Combine(folder, "set-aside", Path.GetFileName(inside));
            Assert.Contains($"Set {inside} aside as {aside}.1", said.Message);
            Assert.Equal(before, Snapshot(outside));
            // LinkTarget is null for a path that is no link, so a real folder in its place passes.
            Assert.Null(new FileInfo(inside).LinkTarget);
            Assert.Equal(
                (account, level, team),
                (Account(again), Level(again), teams.ActiveTeam.Id));
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }

    [Fact]
    public void A_server_folder_that_is_a_link_is_set_aside_before_the_server_opens_its_database()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var outside = Directory.CreateTempSubdirectory("orvasta-outside-").FullName;
        try
        {
            using var host = new HeadlessHost(dataFolder: Path.Combine(Root.FullName, "own"));
            var linked = Path.Combine(host.DataFolder, "server");
            Directory.CreateSymbolicLink(linked, outside);
            using (var launcher = new GameLauncher())
            {
                launcher.Connect();
                Assert.NotNull(launcher.LocalServer);
            }

            // File.Exists follows links, so the database's presence alone would prove nothing; the
            // empty outside folder shows that it was written to a real one.
            Assert.Empty(Directory.GetFileSystemEntries(outside));
            Assert.True(File.Exists(Path.Combine(linked, "server.db")));
            Assert.Single(host.LogEntries, entry => entry.Message.StartsWith($"Set {linked} aside", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }

    private static string Account(GameDriver driver) => driver.Get<PlatformManager>().AccountId;

    private static int Level(GameDriver driver) => driver.Get<LevelSceneManager>().GetActiveLevel();

    private static int ChatOf(GameDriver driver) => driver.Get<TeamsManager>().ChatHistory.Storage.Count;

    private static void Copy(string from, string to)
    {
        // Only files are walked, so an empty directory is not carried over.
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>
    /// One line per file with path, length and write time to the tick, in ordinal order so that two
    /// lists compare directly. A file added, removed or rewritten changes the list; an empty
    /// directory does not.
    /// </summary>
    private static List<string> Snapshot(string folder) =>
        [.. Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Select(file => $"{file} {new FileInfo(file).Length} {File.GetLastWriteTimeUtc(file):O}")];
}
