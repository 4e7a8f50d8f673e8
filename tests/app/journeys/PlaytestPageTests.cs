/*
 * Reads the fenced blocks out of docs/playtest.md and holds them against the driver, so that the
 * page cannot drift from what the driver accepts. Scripts() parses the page into blocks with their
 * line and heading; one test checks the wording of every block, and the other two pick a block by
 * its heading and play it. Renaming one of those two headings on the page therefore breaks a test.
 */
using System.Globalization;
using Kelbrine.Gameplay;
using Kelbrine.Playtest;
using Kelbrine.Services;
using Quorvane.Platform;

namespace Kelbrine.App.Tests;

/// <summary>The scripts that the driver's page (docs/playtest.md) shows are scripts that the driver plays.</summary>
public sealed class PlaytestPageTests() : OneServerTests("orvasta-page-")
{
    [Fact]
    public void Every_script_of_the_page_begins_each_step_with_a_word_of_the_driver_and_gives_numbers_where_it_needs_them()
    {
        // The words whose first argument must be a number, as in "wait 0.5".
        var numbered = new HashSet<string>(StringComparer.Ordinal) { "advance", "away", "league", "wait", "coins", "lives" };
        var faults = new List<string>();
        var scripts = Scripts();
        foreach (var (line, _, steps) in scripts)
        {
            foreach (var step in steps)
            {
                // There is always a first word, because Scripts() has already dropped blank lines.
                var words = step.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (!Script.StepNames.Contains(words[0]))
                {
                    faults.Add($"line {line}: {step}");
                }
                else if (numbered.Contains(words[0]) && (words.Length < 2 || !double.TryParse(words[1], CultureInfo.InvariantCulture, out _)))
                {
                    // Both a bare "wait" and a "wait soon" end up here. Faults are gathered and
                    // not thrown, so one run reports them all.
                    faults.Add($"line {line}: {step} (a number is missing)");
                }
            }
        }

        // Without a minimum, a parser that found no blocks would let the test pass with nothing
        // checked.
        Assert.True(scripts.Count >= 20, $"only {scripts.Count} scripts found on the page");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void The_account_journey_of_the_page_links_on_one_folder_and_recovers_the_account_on_another()
    {
        // Its dump is for a reader of the page; the test asks the game itself.
        var journey = string.Join("\n", Scripts().First(script => script.Heading == "## The account's journeys").Steps
            .Where(step => step != "dump"));

        string home;
        using (var first = Start("A", level: 7))
        {
            first.Play(journey);
            home = first.Get<PlatformManager>().AccountId;
            Assert.True(PlatformManager.PlatformSDK.Account.IsAssociated(ProviderType.Facebook));
        }

        // The same steps run against the same server from another folder, where the Facebook
        // account is already linked to the first player. The different level, 9 against 7, shows
        // whose progress wins.
        using var second = Start("B", level: 9);
        second.Play(journey);
        // Two confirmations lead to the preloader, after which the game has to be booted again
        // before the recovered account can be read.
        second.Play("tap Continue\nwait 2\ntap Continue\nuntil Preloader");
        new Player(second.Boot()).GoHome();
        Assert.Equal((home, 7), (second.Get<PlatformManager>().AccountId, second.Get<LevelSceneManager>().GetActiveLevel()));
    }

    [Fact]
    public void The_friends_of_the_page_show_up_after_the_social_sign_in_and_two_ask_to_be_friends()
    {
        var steps = Scripts().First(script => script.Heading == "## Friends from a script").Steps;
        // The first dump splits the block in two, so the state can be checked halfway. Without
        // one, IndexOf gives -1 and the slice below throws.
        var firstDump = steps.IndexOf("dump");
        using var driver = new GameDriver(new() { DataFolder = Path.Combine(Root.FullName, "friends"), Level = 7 });
        // A method group and not a manager: each friends() asks the driver anew.
        var friends = driver.Get<Meta.Friends.FriendsManager>;

        driver.Play(string.Join("\n", steps[..firstDump]));
        // The leaderboard has one row more than there are friends, and nobody has asked for
        // friendship yet.
        Assert.Equal((9, 10, 0), (friends().FriendsCount, friends().GetFriendsLeaderboard().Count, friends().GetPendingInvitesCount()));

        driver.Play(string.Join("\n", steps[(firstDump + 1)..].Where(step => step != "dump")));
        Assert.Equal(2, friends().GetPendingInvitesCount());
    }

    /// <summary>Each block of the page that holds steps, with the line that it starts on and the heading that it is under.</summary>
    private static List<(int Line, string Heading, List<string> Steps)> Scripts()
    {
        var page = File.ReadAllLines(PagePath());
        var scripts = new List<(int, string, List<string>)>();
        var heading = "";
        for (var start = 0; start < page.Length; start++)
        {
            if (page[start].StartsWith("## ", StringComparison.Ordinal))
            {
                heading = page[start];
            }

            if (!page[start].StartsWith("```", StringComparison.Ordinal))
            {
                continue;
            }

            // A fence that is never closed gives -1 here, and the slice on the next line throws.
            var end = Array.FindIndex(page, start + 1, line => line.StartsWith("```", StringComparison.Ordinal));
            // Blank lines and lines that begin with '#' are no steps, so comments in a script are
            // left out.
            var steps = page[(start + 1)..end].Select(line => line.Trim()).Where(line => line is not ("" or ['#', ..])).ToList();
            // A block of shell, of output or of a command line is no script: it has a language, or its first word is no step.
            if (page[start] == "```" && steps.Count > 0 && Script.StepNames.Contains(steps[0].Split(' ')[0]))
            {
                // The index is zero-based, so start + 1 is the opening fence's line as an editor
                // counts it.
                scripts.Add((start + 1, heading, steps));
            }

            // Continues after the closing fence: with fences at 4 and 9 the next line looked at is
            // 10. Otherwise the closing fence would be taken for an opening one.
            start = end;
        }

        return scripts;
    }

    private static string PagePath()
    {
        // The tests run from a build output folder, so the page is looked for in each parent up to
        // the root of the drive.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var page = Path.Combine(folder.FullName, "docs", "playtest.md");
            if (File.Exists(page))
            {
                return page;
            }
        }

        throw new FileNotFoundException("No docs/playtest.md above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Each folder is a separate installation, while the shared server is what lets one find the
    /// other's account.
    /// </summary>
    private GameDriver Start(string folder, int level) =>
        new(new() { DataFolder = Path.Combine(Root.FullName, folder), Server = Server.Address, Level = level });
}
