/*
 * Exercises LocalStorageSyncer directly on one account's folder, without a game around it. Write
 * stores one numbered file per level and LoadLevel reads back through a new syncer, so the level
 * tells which file was chosen and nothing is remembered between the two. Level 1 stands for a
 * player who starts afresh. Faults come from file systems put into _host.Files, which the syncer
 * reaches through Host.Files. Loading is not a pure read: it may delete a bad file or move it to
 * the set-aside folder, and many tests check exactly that through Files and SetAside.
 */
using System.Security.Cryptography;
using System.Text;
using Kelbrine.Device;

namespace Kelbrine.Data.Tests;

public sealed class LocalSaveTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// The account is "ann", the default of Syncer, and its folder is the id followed by "_Data".
    /// </summary>
    private static string Folder => Path.Combine(Host.DataFolder, "ann_Data");

    /// <summary>
    /// The names stay in the order in which ListFiles returns them, and tests compare that order
    /// directly.
    /// </summary>
    private static string[] Files => [.. Host.Files.ListFiles(Folder).Select(path => Path.GetFileName(path))];

    private static string[] SetAside => Host.Files.ListFiles(Path.Combine(Folder, "set-aside"));

    public void Dispose() => _host.Dispose();

    [Fact]
    public void OnlyTheFourNewestFilesAreKeptAndStrangersAreLeftAlone()
    {
        // Each stranger misses the pattern in its own way: another name, no number, or a number
        // that is none.
        Array.ForEach(["Other_1.json", "Save.json", "Save_x.json"], name => Host.Files.WriteText(Path.Combine(Folder, name), ""));
        Write(1, 2, 3, 4, 5, 6, 7, 8, 9);
        // A second Write has a new syncer, which must read the last number from the folder to
        // continue with 10. The expected list is in text order, with Save_10 before Save_8, while
        // the newest file is chosen by number.
        Write(10, 11);
        Assert.Equal(
            ["Other_1.json", "Save.json", "Save_10.json", "Save_11.json", "Save_8.json", "Save_9.json", "Save_x.json"], Files);
        Assert.Equal(11, LoadLevel());
    }

    [Fact]
    public void AFileIsBase64OfAesWithTheTextsOfTheSettings()
    {
        // As ASCII these give a key of 32 bytes and a vector of 16, the block size of AES. They
        // must be set before Write creates its syncer.
        var (key, vector) = (new string('A', 32), new string('B', 16));
        Settings.Override("save.key", key);
        Settings.Override("save.vector", vector);
        Write(4);

        using var aes = Aes.Create();
        aes.Key = Encoding.ASCII.GetBytes(key);
        // The text is filled up to a whole block with zero bytes instead of a standard padding,
        // hence PaddingMode.None here and the trimming of zeros below.
        var json = aes.DecryptCbc(
            Convert.FromBase64String(File.ReadAllText(PathOf(1))), Encoding.ASCII.GetBytes(vector), PaddingMode.None);
        // Saving keeps the schema version that the object carries; raising it is the work of Load.
        Assert.StartsWith("""{"ApplicationVersion":"0.0.0","SchemaVersion":"1.0.0",""", Encoding.UTF8.GetString(json));
        Assert.EndsWith("""null}""", Encoding.UTF8.GetString(json).TrimEnd('\0'));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(0, true)]
    [InlineData(4, false)]
    [InlineData(4, true)]
    public void AFaultAtAnyStepOfAWriteLeavesAGoodSave(int earlierSaves, bool processDies)
    {
        // Each round starts from a clean folder and lets the next step fail: first step 0, then
        // step 1, and so on, until a write gets through without reaching the failing step.
        for (var step = 0; ; step++)
        {
            _host.Files = new FileSystem();
            Host.Files.DeleteDirectory(Folder);
            // The key is removed as well, so without earlier saves its creation falls within the
            // faulty write.
            Host.Files.DeleteDirectory(Path.Combine(Host.DataFolder, PrivateStore.FolderName));
            // Four saves are as many as are kept, so with them the write under test must also
            // remove the oldest.
            Write([.. Enumerable.Repeat(10, earlierSaves)]);

            var disk = new FaultyDisk(step, processDies);
            _host.Files = disk;
            var isWritten = Syncer().Save(AtLevel(11));
            _host.Files = new FileSystem();
            // The result of Save must be truthful: true means that 11 loads. Otherwise the former
            // 10 must still load, or level 1 if there was no save before.
            Assert.Equal(isWritten ? 11 : earlierSaves > 0 ? 10 : 1, LoadLevel());

            Write(12);
            Assert.Equal(12, LoadLevel());
            if (!disk.HasFailed)
            {
                // The first step number that is never reached equals the number of steps of the
                // write. Requiring at least 4 keeps the test from passing when the disk is hardly
                // used.
                Assert.True(isWritten && step >= 4);
                return;
            }
        }
    }

    [Fact]
    public void ANewestFileThatIsCutShortAnywhereGivesWayToTheOneBefore()
    {
        Write(10, 11);
        var whole = File.ReadAllText(PathOf(2));
        // The lengths run 0, 7, 64, 71 and so on. A cut at 64 characters leaves 48 bytes, three
        // whole AES blocks, so only the JSON is incomplete; a cut at 7 is not even valid base64.
        foreach (var length in Enumerable.Range(0, whole.Length).Where(length => length % 64 is 0 or 7))
        {
            File.WriteAllText(PathOf(2), whole[..length]);
            Assert.Equal(10, LoadLevel());
            Assert.Equal(["Save_1.json"], Files);
        }
    }

    /// <summary>
    /// Content that is no save is deleted, while a save whose version cannot be read is set aside,
    /// as the last three rows show.
    /// </summary>
    [Theory]
    [InlineData("not a save", false, false)]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAA==", false, false)]
    [InlineData("null", true, false)]
    [InlineData("""{"Level":{"ActiveLevel":"many"}}""", true, false)]
    [InlineData("""{"SchemaVersion":"three"}""", true, true)]
    [InlineData("""{"SchemaVersion":null}""", true, true)]
    [InlineData("""{"ApplicationVersion":""}""", true, true)]
    public void ANewestFileOfRubbishGivesWayToTheOneBefore(string content, bool encrypted, bool isKept)
    {
        Write(10);
        // The cipher reads the key that Write has just stored, so the encrypted rows decrypt
        // properly and fail only when their content is read.
        File.WriteAllText(
            PathOf(2), encrypted ? new SaveCipher(new PrivateStore()).Encrypt(Encoding.UTF8.GetBytes(content)) : content);
        Assert.Equal(10, LoadLevel());
        Assert.Equal(["Save_1.json"], Files);
        Assert.Equal(isKept ? 1 : 0, SetAside.Length);
    }

    /// <summary>
    /// Sound levels run from 1 to 151, one past the LastLevel given to SaveBounds. Amounts may not
    /// be negative, item 3 may not exceed MaxLives, so 8 passes and 9 does not, and both Level and
    /// Inventory must be present.
    /// </summary>
    [Theory]
    [InlineData("""{"foo":1}""", false)]
    [InlineData("""{"Inventory":{}}""", false)]
    [InlineData("""{"Level":{"ActiveLevel":4},"Inventory":null}""", false)]
    [InlineData("""{"Level":{"ActiveLevel":0},"Inventory":{}}""", false)]
    [InlineData("""{"Level":{"ActiveLevel":-2},"Inventory":{}}""", false)]
    [InlineData("""{"Level":{"ActiveLevel":152},"Inventory":{}}""", false)]
    [InlineData("""{"Level":{"ActiveLevel":151},"Inventory":{}}""", true)]
    [InlineData("""{"Level":{"ActiveLevel":4},"Inventory":{"InventoryItems":{"1":-1}}}""", false)]
    [InlineData("""{"Level":{"ActiveLevel":4},"Inventory":{"InventoryItems":{"3":-1}}}""", false)]
    [InlineData("""{"Level":{"ActiveLevel":4},"Inventory":{"InventoryItems":{"3":9}}}""", false)]
    [InlineData("""{"Level":{"ActiveLevel":4},"Inventory":{"InventoryItems":{"1":0,"3":8}}}""", true)]
    public void ASaveThatNoGameCouldHaveWrittenGivesWayToTheOneBeforeAndIsKept(string content, bool isSound)
    {
        Write(10);
        File.WriteAllText(PathOf(2), new SaveCipher(new PrivateStore()).Encrypt(Encoding.UTF8.GetBytes(content)));
        Assert.Equal(isSound ? content.Contains("151") ? 151 : 4 : 10, LoadLevel());
        Assert.Equal(isSound ? ["Save_1.json", "Save_2.json"] : ["Save_1.json"], Files);
        Assert.Equal(isSound ? 0 : 1, SetAside.Length);
    }

    [Fact]
    public void AFolderWhereASaveOrItsPartialCopyWouldGoIsSetAsideAndItsNumberSkipped()
    {
        Write(10);
        Directory.CreateDirectory(PathOf(2));
        Directory.CreateDirectory(PathOf(4) + FileSystem.PartialSuffix);
        // Number 2 is blocked by a folder, so 11 goes to 3. The partial copy of 4 is blocked next,
        // so 12 goes to 5. Write also asserts that both saves report success.
        Write(11, 12);
        Assert.Equal(["Save_1.json", "Save_3.json", "Save_5.json"], Files);
        Assert.Equal(
            ["Save_2.json.1", "Save_4.json.tmp.1"],
            Directory.GetDirectories(Path.Combine(Folder, "set-aside")).Select(Path.GetFileName).Order());
        Assert.Equal(12, LoadLevel());
    }

    /// <summary>
    /// One failed read is made up for by another try, and 11 loads. A file that keeps failing gives
    /// way to 10, but it is set aside rather than deleted, since its content may be sound.
    /// </summary>
    [Theory]
    [InlineData(1, 11, 0)]
    [InlineData(99, 10, 1)]
    public void AFileThatTheDiskWillNotReadIsTriedAgainAndNeverDeleted(int failures, int level, int setAside)
    {
        Write(10, 11);
        _host.Files = new UnreadableFile("Save_2", failures);
        Assert.Equal((level, setAside), (LoadLevel(), SetAside.Length));
    }

    [Fact]
    public void AKeyThatCannotBeReadStopsTheLoadInsteadOfResettingThePlayer()
    {
        Write(10);
        _host.Files = new UnreadableFile("save.key", 1);
        // An unreadable key says nothing about the saves. Treating it as absent would make every
        // save useless, so the load throws, and the next try finds the player at 10.
        Assert.Throws<IOException>(() => LoadLevel());
        Assert.Equal(10, LoadLevel());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FilesThatCannotBeUsedOutliveTheSavesOfTheFreshStart(bool isKeyDamaged)
    {
        var old = AtLevel(40);
        // Either the save is good and its key gets damaged below, or the key is good and episode
        // 14 makes the save unusable.
        old.Get<EpisodeStorage>().ActiveEpisodeId = isKeyDamaged ? 1 : 14;
        Syncer().Save(old);
        var content = File.ReadAllText(PathOf(1));
        if (isKeyDamaged)
        {
            new PrivateStore().Set("save.key", "short");
        }

        Assert.Equal(1, LoadLevel());
        // Five new saves exceed the four that are kept, so the old file would be deleted here if
        // it had stayed among them.
        Write(2, 3, 4, 5, 6);
        Assert.Equal(6, LoadLevel());
        Assert.Equal(content, File.ReadAllText(Assert.Single(SetAside)));
    }

    [Fact]
    public void LinksPlantedWhereAWriteGoesAsideAreReplacedAndNeverWrittenThrough()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var outside = Directory.CreateTempSubdirectory().FullName;
        try
        {
            var privateFolder = Path.Combine(Host.DataFolder, PrivateStore.FolderName);
            // These are the temporary names to which the key and the first save are written before
            // they are moved into place.
            string[] planted = [Path.Combine(privateFolder, "save.key.secret.tmp"), PathOf(1) + FileSystem.PartialSuffix];
            foreach (var (link, index) in planted.Select((link, index) => (link, index)))
            {
                Directory.CreateDirectory(Path.GetDirectoryName(link)!);
                // The targets start out empty, so any write that followed a link would show in
                // their length.
                File.WriteAllText(Path.Combine(outside, $"{index}"), "");
                File.CreateSymbolicLink(link, Path.Combine(outside, $"{index}"));
            }

            // A folder that others may read, as an older game or a copy may have left it.
            File.SetUnixFileMode(privateFolder, (UnixFileMode)0b111_101_101);
            Write(5);

            Assert.All(Directory.GetFiles(outside), file => Assert.Equal(0, new FileInfo(file).Length));
            Assert.All(planted, link => Assert.False(File.Exists(link) || Directory.Exists(link)));
            var key = Path.Combine(privateFolder, "save.key.secret");
            Assert.Null(new FileInfo(key).LinkTarget);
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(key));
            // The folder was opened to others with mode 755 and has to be narrowed to 700 by the
            // write.
            Assert.Equal((UnixFileMode)0b111_000_000, File.GetUnixFileMode(privateFolder));
            Assert.Null(new FileInfo(PathOf(1)).LinkTarget);
            Assert.Equal(5, LoadLevel());
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("/tmp/outside")]
    [InlineData("a/b")]
    public void AnAccountIdCannotLeadOutOfTheDataFolder(string accountId)
    {
        Syncer(accountId).Save(AtLevel(3));
        // The folder must lie directly in the data folder, whatever separators the id contains.
        // Loading with the same id then has to arrive at the same place.
        Assert.Single(Directory.GetFiles(Assert.Single(Directory.GetDirectories(Host.DataFolder, "*_Data"))));
        Assert.Equal(3, _host.Run(Syncer(accountId).Load(default)).Level!.ActiveLevel);
    }

    /// <summary>
    /// Version 1.0.0 gets both steps: the episode orders are filled in and HelpsGiven drops from 9
    /// to 0. Version 2.0.0 gets only the second, so the orders stay at -1, and 3.0.0 keeps its 9.
    /// </summary>
    [Theory]
    [InlineData("1.0.0", 7, 4, 4, 0)]
    [InlineData("1.0.0", 4, 8, 7, 0)]
    [InlineData("1.0.0", 0, -1, -1, 0)]
    [InlineData("2.0.0", 7, -1, -1, 0)]
    [InlineData("3.0.0", 7, -1, -1, 9)]
    public void AnOldSaveGetsOnlyTheStepsThatItLacks(string schema, int episodeId, int order, int completed, uint helps)
    {
        var old = AtLevel(3);
        old.SchemaVersion = schema;
        old.Episode = new() { ActiveEpisodeId = episodeId, CompletedEpisodes = { [4] = CompleteStatus.Complete } };
        old.Get<PlayerProfileStorage>().PlayerMetadata.HelpsGiven = 9;
        Syncer().Save(old);

        var save = _host.Run(Syncer().Load(default));
        Assert.Equal((order, completed), (save.Episode!.ActiveEpisodeOrder, save.Episode.CompletedEpisodeOrder));
        Assert.Equal((helps, "3.0.0"), (save.PlayerProfile!.PlayerMetadata.HelpsGiven, save.SchemaVersion));
        Assert.Equal("3.0.0", Preferences.GetString("StorageSchemaVersion"));
    }

    /// <summary>
    /// The patchers are listed newest first, so a correct migration cannot rest on the list being
    /// in ascending order.
    /// </summary>
    private static LocalStorageSyncer<SaveStorage> Syncer(string accountId = "ann") => new(
        "Save",
        accountId,
        "device",
        new([new VersionPatcher_3_0_0(), new VersionPatcher_2_0_0()]),
        new PrivateStore(),
        new SaveBounds(LastLevel: 150, MaxLives: 8).ProblemOf);

    /// <summary>
    /// The inventory is needed even if empty, because the bounds check refuses a save without one.
    /// </summary>
    private static SaveStorage AtLevel(int level) => new() { Level = new() { ActiveLevel = level }, Inventory = new() };

    private static string PathOf(int counter) => Path.Combine(Folder, $"Save_{counter}.json");

    private static void Write(params int[] levels)
    {
        var syncer = Syncer();
        Array.ForEach(levels, level => Assert.True(syncer.Save(AtLevel(level))));
    }

    private int LoadLevel() => _host.Run(Syncer().Load(default)).Get<LevelStorage>().ActiveLevel;

    /// <summary>
    /// Fails at one step, leaving half a file if that step is a write. A process that has died does no later step.
    /// </summary>
    private sealed class FaultyDisk(int failingStep, bool processDies) : FileSystem
    {
        private int _steps;

        public bool HasFailed { get; private set; }

        public override string[] ListFiles(string folder, string pattern = "*")
        {
            Step();
            return base.ListFiles(folder, pattern);
        }

        public override void CreateDirectory(string path) => Step(() => base.CreateDirectory(path));

        public override void Move(string from, string to) => Step(() => base.Move(from, to));

        public override void Delete(string path) => Step(() => base.Delete(path));

        /// <summary>
        /// The failing write leaves the first half of the content, so 101 bytes become 50.
        /// </summary>
        protected override void WriteAndFlush(string path, byte[] content, bool ownerOnly) =>
            Step(() => File.WriteAllBytes(path, content), () => File.WriteAllBytes(path, content[..(content.Length / 2)]));

        private void Step(Action? whole = null, Action? half = null)
        {
            var failsNow = _steps++ == failingStep;
            // HasFailed also serves as the memory of the death: once it is set, a dead process
            // fails at each later step, without leaving another half file.
            if (failsNow || (HasFailed && processDies))
            {
                HasFailed = true;
                (failsNow ? half : null)?.Invoke();
                throw new IOException("No space left on device");
            }

            whole?.Invoke();
        }
    }

    private sealed class UnreadableFile(string name, int failures) : FileSystem
    {
        /// <summary>
        /// The name is tested first, so reads of other files do not use up the failures.
        /// </summary>
        public override byte[] ReadBytes(string path) =>
            path.Contains(name) && failures-- > 0 ? throw new IOException("Input/output error") : base.ReadBytes(path);
    }
}
