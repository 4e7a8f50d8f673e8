using System.Text;
using Kelbrine.Device;
using Newtonsoft.Json;

namespace Kelbrine.Data.Tests;

public sealed class SaveWriteTests : World
{
    /// <summary>The key and vector that the stored file of the full save was written with.</summary>
    private const string Key = "0123456789ABCDEF0123456789ABCDEF";
    private const string Vector = "FEDCBA9876543210";

    // The stored file was written by the game as it was before its writes reused their buffers; a write of the same
    // document must still give the same bytes, also from the worker, and the next write must hold whatever changed.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AWriteGivesTheFileThatTheGameHasAlwaysWrittenAndTheNextOneHoldsTheChange(bool inBackground)
    {
        using var host = new HeadlessHost(dataFolder: Folder("device"));
        Settings.Override("save.key", Key);
        Settings.Override("save.vector", Vector);
        var syncer = new LocalStorageSyncer<SaveStorage>("Save", "ann", "", new([]), new PrivateStore());
        var document = JsonConvert.DeserializeObject<SaveStorage>(File.ReadAllText(Stored("full-save.json")))!;
        document.DeviceId = "Zoë \"quoted\" \\ <tag> \U0001F353 \u0001";

        void Write(SaveStorage written)
        {
            if (inBackground)
            {
                syncer.SaveInBackground(written);
                Assert.True(syncer.FinishWrites());
            }
            else
            {
                Assert.True(syncer.Save(written));
            }
        }

        Write(document);
        Assert.Equal(File.ReadAllBytes(Stored("full-save.written")), File.ReadAllBytes(PathOf(1)));

        document.Get<LevelStorage>().ActiveLevel = 99;
        Write(document);
        var json = Read(PathOf(2));
        Assert.Contains("\"ActiveLevel\":99,", json);
        Assert.Equal(JsonConvert.SerializeObject(document), json);

        // A smaller document after a larger one keeps nothing of it.
        var small = new SaveStorage { Level = new() { ActiveLevel = 3 }, Inventory = new() };
        Write(small);
        Assert.Equal(JsonConvert.SerializeObject(small), Read(PathOf(3)));
        Assert.Equal(3, host.Run(syncer.Load(default)).Level!.ActiveLevel);
    }

    [Fact]
    public void AFailedWriteInTheBackgroundIsToldOnceAndALaterWriteTakesItsPlace()
    {
        using var host = new HeadlessHost(dataFolder: Folder("device"));
        var syncer = new LocalStorageSyncer<SaveStorage>("Save", "ann", "", new([]), new PrivateStore());
        host.Files = new FailingDisk("Save_");
        syncer.SaveInBackground(new SaveStorage { Level = new() { ActiveLevel = 3 }, Inventory = new() });
        host.Step();
        Assert.True(syncer.TakeFailedWrite());
        Assert.False(syncer.TakeFailedWrite());

        syncer.SaveInBackground(new SaveStorage { Level = new() { ActiveLevel = 4 }, Inventory = new() });
        Assert.False(syncer.FinishWrites());

        // A failure that nobody asked about is not told once a later write has taken its place.
        syncer.SaveInBackground(new SaveStorage { Level = new() { ActiveLevel = 5 }, Inventory = new() });
        Assert.False(syncer.Save(new SaveStorage { Level = new() { ActiveLevel = 5 }, Inventory = new() }));
        host.Files = new FileSystem();
        syncer.SaveInBackground(new SaveStorage { Level = new() { ActiveLevel = 6 }, Inventory = new() });
        host.Step();
        Assert.False(syncer.TakeFailedWrite());
        Assert.True(syncer.FinishWrites());
        Assert.Equal(["Save_1.json"], host.Files.ListFiles(Path.Combine(Host.DataFolder, "ann_Data")).Select(Path.GetFileName));
        Assert.Equal(6, JsonConvert.DeserializeObject<SaveStorage>(Read(PathOf(1)))!.Level!.ActiveLevel);
    }

    [Fact]
    public void AWriteAtRestAllocatesLittleOnTheMainThreadAndHoldsWhatChanged()
    {
        using var game = Start(offline: true).Reach(40);
        var level = game.Data.Load<LevelStorage>();

        // The first write in the background makes the buffers and the worker that the later ones reuse.
        game.Data.Save(level);
        game.Host.Advance(DataManager.SaveInterval + 1);

        level.ActiveLevel = 41;
        game.Data.Save(level);
        var newest = Newest(game);
        long most = 0;
        for (var frame = 0; frame < (DataManager.SaveInterval + 1) * 60; frame++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.Host.Step();
            most = Math.Max(most, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.InRange(most, 0, 8 * 1024);
        Assert.Equal(newest + 1, Newest(game));
        var file = Path.Combine(Path.GetDirectoryName(game.SaveFiles[0])!, $"Save_{newest + 1}.json");
        Assert.Contains("\"ActiveLevel\":41,", Read(file));
    }

    private static int Newest(Game game) =>
        game.SaveFiles.Max(path => int.Parse(Path.GetFileNameWithoutExtension(path).Split('_')[1]));

    private static string Stored(string name) => Path.Combine(AppContext.BaseDirectory, "saves", name);

    private static string PathOf(int counter) => Path.Combine(Host.DataFolder, "ann_Data", $"Save_{counter}.json");

    private static string Read(string path) =>
        Encoding.UTF8.GetString(new SaveCipher(new PrivateStore()).Decrypt(File.ReadAllText(path)));
}
