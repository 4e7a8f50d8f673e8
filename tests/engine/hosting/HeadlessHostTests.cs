/*
 * Points the temporary folder at an empty one of its own, so that whatever a host creates or
 * leaves behind can be listed exactly.
 */
namespace Kelbrine.Engine.Tests;

public sealed class HeadlessHostTests
{
    [Fact]
    public void A_host_without_a_data_folder_leaves_no_temporary_folder_behind_whether_it_ran_or_could_not_start()
    {
        var temp = Directory.CreateTempSubdirectory("orvasta-hosts-").FullName;
        var outer = Environment.GetEnvironmentVariable("TMPDIR");
        // Must be set before the host is made, since the host's folder is expected inside it.
        Environment.SetEnvironmentVariable("TMPDIR", temp);
        try
        {
            using (var host = new HeadlessHost())
            {
                Assert.StartsWith(temp, host.DataFolder, StringComparison.Ordinal);
                File.WriteAllText(Path.Combine(host.DataFolder, "written.json"), "{}");

                // Only one game runs in a process at a time.
                Assert.Throws<InvalidOperationException>(() => new HeadlessHost());
                // A single entry shows that the refused second host left no folder.
                Assert.Equal([host.DataFolder], Directory.GetFileSystemEntries(temp));
            }

            Assert.Empty(Directory.GetFileSystemEntries(temp));
        }
        finally
        {
            // Environment variables belong to the whole process, so the outer value is put back
            // even when a check fails.
            Environment.SetEnvironmentVariable("TMPDIR", outer);
            Directory.Delete(temp, recursive: true);
        }
    }
}
