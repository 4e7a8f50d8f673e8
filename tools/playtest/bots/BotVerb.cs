using System.Runtime;
using Kelbrine.Desktop;
using Kelbrine.Gameplay;

namespace Kelbrine.Playtest;

/// <summary>Lets a bot play levels, several at a time in processes of their own.</summary>
internal sealed class BotVerb : IVerb
{
    public string Name => "bot";

    public string Usage => "(--levels A-B | --file LEVEL.json) [--seeds N] [--first-seed S] [--policy goal|random] [--jobs J] [--moves M]";

    public bool Run(CommandLine arguments)
    {
        var (range, file, policy) = (arguments.Text("--levels"), arguments.Text("--file"), arguments.Text("--policy") ?? "goal");
        var seeds = Enumerable.Range(arguments.Number("--first-seed") ?? 1, arguments.Number("--seeds") ?? 1);
        var (jobs, shard, moves) = (arguments.Number("--jobs") ?? 1, arguments.Number("--shard"), arguments.Number("--moves"));
        arguments.End();
        if (policy is not ("goal" or "random") || (range is null) == (file is null) || jobs < 1)
        {
            throw StartupException.Usage($"usage: bot {Usage}");
        }

        if (moves is not (null or (>= 1 and <= LevelFile.MostMoves)))
        {
            throw StartupException.Usage($"--moves is from 1 to {LevelFile.MostMoves}.");
        }

        var files = file is null ? FilesOf(range!) : [File.Exists(file) ? Path.GetFullPath(file) : throw StartupException.Usage($"there is no level {file}.")];
        if (jobs > 1 && shard is null)
        {
            return RunShards(jobs);
        }

        CompileAhead(policy, shard, jobs);
        var isSound = true;
        foreach (var (index, (path, seed)) in files.SelectMany(path => seeds.Select(seed => (path, seed))).Index())
        {
            if (index % jobs == (shard ?? 0))
            {
                var level = LevelFile.Parse(File.ReadAllText(path), path);
                var play = BotPlay.Run((level with { Moves = moves ?? level.Moves }).ToLevel(path), seed, atRandom: policy == "random");
                Report.Result(play);
                isSound &= play.IsSound();
            }
        }

        return isSound;
    }

    /// <summary>
    /// Each run notes the methods that it had to compile, in a file of the driver's folder for the policy and the share,
    /// and the next such run compiles them on a core of their own from its start, ahead of the plays that call them: most
    /// are met in the first level. Without the file, or where it no longer fits the build, the plays compile as before.
    /// </summary>
    private static void CompileAhead(string policy, int? shard, int jobs)
    {
        ProfileOptimization.SetProfileRoot(AppContext.BaseDirectory);
        ProfileOptimization.StartProfile(shard is null ? $"bot-{policy}.jit" : $"bot-{policy}-{shard + 1}-of-{jobs}.jit");
    }

    private static List<string> FilesOf(string range)
    {
        var bounds = Array.ConvertAll(range.Split('-'), bound => int.TryParse(bound, out var number) ? number : 0);
        var paths = bounds is [> 0] or [> 0, > 0] && bounds[0] <= bounds[^1]
            ? Enumerable.Range(bounds[0], bounds[^1] - bounds[0] + 1).Select(number => Content.PathOf($"{LevelFiles.Folder}/{number:D4}.json")).ToList()
            : [];
        return paths.Count > 0 && paths.TrueForAll(File.Exists) ? paths : throw StartupException.Usage($"there are no levels {range}.");
    }

    /// <summary>The game has process-wide state, so each share of the plays gets a process.</summary>
    private static bool RunShards(int jobs)
    {
        return Enumerable.Range(0, jobs).AsParallel().WithDegreeOfParallelism(jobs).Select(shard =>
        {
            using var process = OwnProcess.Start("--shard", $"{shard}");
            while (process.StandardOutput.ReadLine() is { } line)
            {
                Console.WriteLine(line);
            }

            process.WaitForExit();
            return process.ExitCode;
        }).ToList().TrueForAll(code => code == 0);
    }
}
