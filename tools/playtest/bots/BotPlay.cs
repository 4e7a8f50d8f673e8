using System.Diagnostics;
using Kelbrine.Config;
using Kelbrine.Gameplay;

namespace Kelbrine.Playtest;

/// <summary>How one play of a level by a bot went.</summary>
public sealed record BotPlay(
    int Level, int Seed, LevelType Difficulty, string Outcome, int MovesLeft, int Frames, long Ms, IReadOnlyList<string> Leaks)
{
    public const string Win = "win";
    public const string Stuck = "stuck";
    public const string Error = "error";

    /// <summary>Losing is no fault; hanging, throwing and leaking are.</summary>
    public bool IsSound() => Outcome is not (Stuck or Error) && Leaks.Count == 0;

    /// <summary>Plays a level from start to end in a host of its own, with no player profile.</summary>
    /// <param name="showsFrames">Whether the host does what it would for frames that somebody watches; nobody does.</param>
    public static BotPlay Run(LevelData data, int seed, bool atRandom = false, bool showsFrames = false)
    {
        var watch = Stopwatch.StartNew();
        using var host = new HeadlessHost(seed) { ShowsFrames = showsFrames };
        Report.EchoErrors();
        var (outcome, movesLeft, leaks) = (Error, 0, new List<string>());
        try
        {
            var level = new LevelDriver(host, LevelDriver.Load(host, data));
            outcome = ToTheEnd(level, atRandom ? new RandomBot(level, seed) : new GoalBot(level));
            movesLeft = level.Session.MoveCount;
            outcome = outcome == Win && !TryFinishWinSequence(level) ? Stuck : outcome;
            level.TrySettle();
            leaks = level.FindLeaks();
        }
        catch (Exception error)
        {
            outcome = Error;
            Report.Problem($"level {data.Number}, seed {seed}", error);
        }

        return new BotPlay(data.Number, seed, data.Difficulty, outcome, movesLeft, Time.Frame, watch.ElapsedMilliseconds, leaks);
    }

    /// <summary>Lets a bot play until the level has ended or no move has been possible for a minute, and names the outcome.</summary>
    public static string ToTheEnd(LevelDriver level, IBot bot)
    {
        var session = level.Session;
        var (moves, lastProgress) = (session.MoveCount, Time.Now);
        while (session.State is GameState.Initializing or GameState.Started or GameState.Playing)
        {
            // A bot that taps blindly may need a while to find the only group; that is no hang.
            var patience = GameDriver.PatienceSeconds * (bot is RandomBot && level is { AcceptsInput: true, IsAtRest: true } ? 30 : 1);
            if (Time.Now - lastProgress > patience)
            {
                return Stuck;
            }

            bot.Act();
            (moves, lastProgress) = (session.MoveCount, session.MoveCount == moves ? lastProgress : Time.Now);
        }

        return session.State switch
        {
            GameState.Win => Win,
            GameState.OutOfMoves => "out-of-moves",
            _ => "no-moves",
        };
    }

    private static bool TryFinishWinSequence(LevelDriver level)
    {
        var sequence = level.Session.RequireSystem<ILevelEndSequenceSystem>();
        for (var end = Time.Now + GameDriver.PatienceSeconds; !sequence.LevelEndSequenceFinished && Time.Now < end;)
        {
            level.Host.Step();
        }

        return sequence.LevelEndSequenceFinished;
    }
}
