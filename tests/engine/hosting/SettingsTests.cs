namespace Kelbrine.Engine.Tests;

public sealed class SettingsTests
{
    [Fact]
    public void A_setting_of_the_data_folder_overrides_its_default_only_when_it_is_of_the_same_kind()
    {
        using var host = new HeadlessHost();
        File.WriteAllText(Path.Combine(host.DataFolder, Settings.FileName), """
            {
              "server": 5,
              "hosts": "everywhere",
              "clock": { "url": "http://time.localhost", "ntpHosts": "one.localhost" },
              "platform": { "projectId": "other" },
              "extra": { "kept": true }
            }
            """);
        var said = new List<string>();
        void Listen(LogEntry entry) => said.Add($"{entry.Kind} {entry.Message}");
        Log.Written += Listen;
        try
        {
            Settings.Reset();
            Assert.Equal(
                (null, null, "http://time.localhost", 0, "other", "True"),
                (Settings.Get("server"), Settings.Get("hosts"), Settings.Get("clock.url"), Settings.GetList("clock.ntpHosts").Count,
                    Settings.Get("platform.projectId"), Settings.Get("extra.kept")));
        }
        finally
        {
            Log.Written -= Listen;
            Settings.Reset();
        }

        Assert.Equal(3, said.Count);
        Assert.All(said, line => Assert.StartsWith("Error Ignoring the setting", line));
        Assert.Contains("\"server\"", said[0]);
        Assert.EndsWith("it is a number, where a text belongs.", said[0]);
        Assert.EndsWith("it is a text, where a group of settings belongs.", said[1]);
        Assert.EndsWith("it is a text, where a list belongs.", said[2]);
    }
}
