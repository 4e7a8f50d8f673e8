using System.Text.Json;
using Kelbrine.Desktop;
using Kelbrine.Gameplay;
using Quorvane.Platform;

namespace Kelbrine.Playtest;

/// <summary>
/// Kills a playing game at random moments, again and again on one data folder. Each next start must have the level, the
/// coins and the kept lives of the last finished save, or of the one that was being written, and a chat file that reads.
/// With --teams the game plays in a team instead of playing levels: it joins, chats, asks for lives and keeps those that
/// team mates send, and now and then leaves for another team or makes one of its own. With --pass it plays for the battle
/// pass: the tickets of each won level, the claims on its screen and the purchase of the premium pass.
/// </summary>
internal sealed class KillVerb : IVerb
{
    private const int LongestLifeMs = 2500;

    public string Name => "kill";

    public string Usage => "[--rounds N] [--seed S] [--level N] [--away SECONDS] [--life MS] [--offline] [--teams | --pass | --ladders]";

    public bool Run(CommandLine arguments)
    {
        var (rounds, seed) = (arguments.Number("--rounds", least: 1) ?? 100, arguments.Number("--seed") ?? 1);
        var (isOffline, folder, round) = (arguments.Flag("--offline"), arguments.Text("--victim"), arguments.Number("--round") ?? 0);
        var (inTeams, level, away) = (arguments.Flag("--teams"), arguments.Number("--level", least: 1), arguments.Number("--away", least: 1));
        var onLadders = arguments.Flag("--ladders");
        var life = arguments.Number("--life", least: 1) ?? LongestLifeMs;
        var forPass = arguments.Flag("--pass");
        arguments.End();
        if (folder is null)
        {
            return KillOften(rounds, new Random(seed), life);
        }

        // A level makes a profile that starts there with the tutorials behind it; later rounds go on from the save.
        var options = new DriverOptions
        {
            DataFolder = folder,
            Seed = seed + round,
            IsOffline = isOffline,
            Level = level,
            SkipsTutorials = level is not null,
        };
        if (inTeams)
        {
            TeamRounds.PlayUntilKilled(options with { Level = TeamRounds.Level, SkipsTutorials = true }, round);
        }
        else if (forPass)
        {
            PassRounds.PlayUntilKilled(options with { Level = level ?? PassRounds.Level, SkipsTutorials = true }, away);
        }
        else if (onLadders)
        {
            LadderRounds.PlayUntilKilled(options with { Level = level ?? LadderRounds.Level, SkipsTutorials = true });
        }
        else
        {
            PlayUntilKilled(options, away);
        }

        return true;
    }

    private static bool KillOften(int rounds, Random random, int life)
    {
        var folder = Directory.CreateTempSubdirectory("orvasta-").FullName;
        var (allowed, failures, reached, last) = (new List<Ledger>(), 0, 0, (Ledger?)null);
        var stepsTaken = new HashSet<LadderPlace>();
        for (var round = 0; round <= rounds; round++)
        {
            using var victim = OwnProcess.Start("--victim", folder, "--round", $"{round}");
            var start = Read(victim.StandardOutput.ReadLine());
            var rest = victim.StandardOutput.ReadToEndAsync();
            var hasEnded = victim.WaitForExit(round == rounds ? 0 : random.Next(life));
            victim.Kill();

            var hasDied = HasDied(hasEnded, hasEnded ? victim.ExitCode : 0);
            if (IsFailure(start, hasDied, allowed))
            {
                failures++;
                Report.Result(new { Round = round, HasDied = hasDied, Found = start, Allowed = allowed });
            }

            // The last line may have been cut short by the kill.
            List<Ledger> seen = [.. rest.Result.Split('\n').SkipLast(1).Select(Read).Prepend(start).OfType<Ledger>()];
            allowed = seen[Math.Max(0, seen.FindLastIndex(ledger => ledger.IsOnDisk))..];
            stepsTaken.UnionWith(seen.Where(ledger => ledger.IsOnDisk && ledger.OfferLadder is { Steps: > 0 }).Select(ledger => ledger.OfferLadder!));
            (reached, last) = (start?.Level ?? reached, start ?? last);
        }

        Directory.Delete(folder, recursive: true);
        Report.Result(new { Kills = rounds, Failures = failures, Level = reached, last?.Events, last?.Pass, LadderSteps = stepsTaken.Count });
        return failures == 0;
    }

    /// <summary>A victim that has played the last level ends by itself, and cleanly; only one that fails has died.</summary>
    internal static bool HasDied(bool hasEnded, int exitCode) => hasEnded && exitCode != 0;

    /// <summary>
    /// A round fails when its victim died, told nothing at its start, found a chat file that does not read, or started from a
    /// save that was never written.
    /// </summary>
    internal static bool IsFailure(Ledger? start, bool hasDied, IReadOnlyList<Ledger> allowed) =>
        start is null || hasDied || !start.IsChatReadable || (allowed.Count > 0 && !allowed.Any(start.CanFollow));

    private static Ledger? Read(string? line) => line is null ? null : JsonSerializer.Deserialize<Ledger>(line, JsonSerializerOptions.Web);

    /// <summary>
    /// Plays levels until the kill. Away seconds move every clock on at each start, so that the timed events end between
    /// rounds and their claims and the next joins fall among the kills.
    /// </summary>
    private static void PlayUntilKilled(DriverOptions options, int? away)
    {
        using var driver = new GameDriver(options);
        var levels = driver.Boot().Get<LevelSceneManager>();
        Report.Result(Ledger.Of(driver));
        driver.Host.Files = new WatchedDisk(driver);
        if (away is { } seconds)
        {
            driver.Host.Away(TimeSpan.FromSeconds(seconds));
        }

        new Player(driver).Advance(levels.GetMaxAllowedLevel() + 1);
    }

    /// <summary>
    /// Reports what a save holds before it is written, and again once it is in place; the game's clock is written down
    /// with it, so that the next start goes on from there, as a device's clock would. A save that a worker writes was taken
    /// on the main thread when its folder was made there, and holds what the game held then.
    /// </summary>
    internal sealed class WatchedDisk(GameDriver driver) : FileSystem
    {
        private Ledger? _writing;
        private Ledger? _taken;

        public override void CreateDirectory(string path)
        {
            var name = Path.GetFileName(Path.TrimEndingDirectorySeparator(path));
            if (MainThread.IsCurrent && name.EndsWith(PlatformPlayer.SavesFolderSuffix, StringComparison.Ordinal))
            {
                _taken = Ledger.Of(driver);
            }

            base.CreateDirectory(path);
        }

        public override void Move(string from, string to)
        {
            base.Move(from, to);
            if (IsSave(to) && _writing is not null)
            {
                driver.KeepClock();
                Report.Result(_writing);
            }
        }

        protected override void WriteAndFlush(string path, byte[] content, bool ownerOnly)
        {
            if (IsSave(path))
            {
                _writing = MainThread.IsCurrent
                    ? Ledger.Of(driver)
                    : _taken ?? throw new InvalidOperationException("A save was written off the main thread without being taken on it.");
                Report.Result(_writing with { IsOnDisk = false });
            }

            base.WriteAndFlush(path, content, ownerOnly);
        }

        private static bool IsSave(string path) => Path.GetFileName(path).StartsWith("Save_", StringComparison.Ordinal);
    }
}
