/*
 * Writes a settings file into a host's data folder, resets the settings so that it is read, and
 * compares the resulting values and problems with what is logged. The settings and the log are
 * shared by the whole process, so each test unsubscribes its listener and resets the settings
 * again in a finally block.
 */
namespace Kelbrine.Engine.Tests;

public sealed class SettingsTests
{
    [Fact]
    public void A_setting_of_the_data_folder_overrides_its_default_only_when_it_is_of_the_same_kind_and_the_others_are_named()
    {
        using var host = new HeadlessHost();
        var own = Path.Combine(host.DataFolder, Settings.FileName);
        // Three entries have the wrong kind: a number for a text, a text for a group and a text
        // for a list. The clock address and the project fit, and the extra group has no default to
        // clash with.
        File.WriteAllText(own, """
            {
              "server": 5,
              "hosts": "everywhere",
              "clock": { "url": "http://time.localhost", "ntpHosts": "one.localhost" },
              "platform": { "projectId": "other" },
              "extra": { "kept": true }
            }
            """);
        var said = new List<string>();
        IReadOnlyList<string> problems;
        void Listen(LogEntry entry) => said.Add($"{entry.Kind} {entry.Message}");
        Log.Written += Listen;
        try
        {
            Settings.Reset();
            // A single value of the wrong kind reads as null and the list as empty, while the
            // fitting address beside the bad list still counts. A JSON true comes back as the text
            // "True".
            Assert.Equal(
                (null, null, "http://time.localhost", 0, "other", "True"),
                (Settings.Get("server"), Settings.Get("hosts"), Settings.Get("clock.url"), Settings.GetList("clock.ntpHosts").Count,
                    Settings.Get("platform.projectId"), Settings.Get("extra.kept")));
            // Fetched before the finally block resets the settings, because the checks below need
            // the problems of this file.
            problems = Settings.Problems;
        }
        finally
        {
            Log.Written -= Listen;
            Settings.Reset();
        }

        Assert.Equal(3, said.Count);
        Assert.All(said, line => Assert.StartsWith("Warning Left out the setting", line));
        // Cutting the prefix off each log line must leave exactly the listed problem, in the same
        // order.
        Assert.Equal([.. said.Select(line => line["Warning Left out ".Length..])], problems);
        Assert.Equal(
            [
                $"the setting \"server\" of {own} is a number, where a text belongs.",
                $"the setting \"hosts\" of {own} is a text, where a group of settings belongs.",
                $"the setting \"clock.ntpHosts\" of {own} is a text, where a list belongs.",
            ],
            problems);
    }

    [Fact]
    public void A_settings_file_that_does_not_read_is_one_problem_that_names_it_and_its_line_counted_from_one()
    {
        using var host = new HeadlessHost();
        var own = Path.Combine(host.DataFolder, Settings.FileName);
        // The property name without quotes stands on the third line, after the brace and the
        // server entry.
        File.WriteAllText(own, "{\n  \"server\": \"http://a.localhost\",\n  \"clock\": { url: 1 }\n}\n");
        var said = new List<string>();
        void Listen(LogEntry entry) => said.Add($"{entry.Kind} {entry.Message}");
        Log.Written += Listen;
        try
        {
            Settings.Reset();
            var problem = Assert.Single(Settings.Problems);
            // This is the JSON parser's own wording, so a parser that phrases it differently fails
            // the test.
            const string Wrong = "'u' is an invalid start of a property name. Expected a '\"'";
            Assert.Equal($"{own} does not read as settings at line 3: {Wrong}.", problem);
            Assert.Equal([$"Warning Left out {problem}"], said);
        }
        finally
        {
            Log.Written -= Listen;
            Settings.Reset();
        }
    }
}
