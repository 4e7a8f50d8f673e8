/*
 * Checks how ChatStorage keeps a team's messages: adding, trimming, saving to a file and loading
 * back. Every test drives the storage through a HeadlessHost whose data folder is a fresh
 * temporary directory. Tasks returned by Load and Save are handed to the host's Run. A storage
 * must be loaded for a team before it takes that team's messages, so tests start from Loaded and
 * use Reloaded to see what really reached the disk. The Chat and Request helpers build messages
 * whose ids and times follow from an index, which lets a test name the exact message it expects.
 */
using System.Text;
using Kelbrine.Meta.Teams;
using Kelbrine.Meta.Teams.ServerSideSimpleMessages;

namespace Kelbrine.App.Tests;

/// <summary>The chat of the active team in memory and in its file.</summary>
public sealed class ChatStorageTests : IDisposable
{
    private static readonly DateTime Start = new(2027, 1, 6, 12, 0, 0, DateTimeKind.Utc);

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("orvasta-chat-");
    private readonly HeadlessHost _host;

    /// <summary>
    /// xUnit builds a new instance for each test case, so each one gets its own folder and host and
    /// finds no chat file left by another.
    /// </summary>
    public ChatStorageTests() => _host = new HeadlessHost(dataFolder: _folder.FullName);

    public void Dispose()
    {
        // The host was built on the folder, so it is disposed before the folder is deleted.
        _host.Dispose();
        _folder.Delete(recursive: true);
    }

    /// <summary>
    /// Both rows add 1005 messages, the requests last. With 3 requests there are 1002 ordinary
    /// messages, and dropping 5 brings the total to 1000. With 1002 requests only 3 ordinary
    /// messages exist, so those 3 go and 1002 remain: the limit of 1000 gives way rather than cost
    /// a request.
    /// </summary>
    [Theory]
    [InlineData(3, 5)]
    [InlineData(1002, 3)]
    public void A_flush_trims_the_oldest_ordinary_messages_and_never_a_dynamic_one(int dynamic, int expectedTrimmed)
    {
        var storage = Loaded("t");
        // Request adds each id to this set, and Flush is given it, so no request here is dropped
        // for being unlisted.
        var allowed = new HashSet<string>();
        for (var index = 0; index < 1005; index++)
        {
            var isDynamic = index >= 1005 - dynamic;
            storage.Add(isDynamic ? Request(index, allowed) : Chat(index));
        }

        storage.Flush(null, allowed);
        Assert.Equal(1005 - expectedTrimmed, storage.Count);
        Assert.Equal(dynamic, storage.Messages.Count(ChatStorage.IsDynamic));
        Assert.False(storage.Contains(Chat(0).RequireMsgId()));
    }

    [Fact]
    public void A_flush_moves_the_cursor_off_what_it_removes()
    {
        var storage = Loaded("t");
        var allowed = new HashSet<string>();
        // The throwaway set leaves r0 out of the allowed ids, so Flush removes this request even
        // though it is a dynamic message.
        storage.Add(Request(0, []));
        for (var index = 1; index <= 1001; index++)
        {
            storage.Add(Chat(index));
        }

        // The cursor starts on the request. Of 1002 messages the unlisted request goes first, then
        // c1 is trimmed to reach 1000, so the cursor has to pass two removed messages and lands on
        // c2.
        var cursor = storage.Flush(storage.Beginning(), allowed);
        Assert.Equal(Chat(2).RequireMsgId(), cursor!.Value.RequireMsgId());
    }

    [Fact]
    public void The_file_comes_back_for_its_own_team_and_is_left_alone_for_another()
    {
        var storage = Loaded("t");
        storage.Add(Chat(1));
        storage.Add(Request(2, []));
        // An answer to request r2, stored as a message of its own. Load folds it into the request,
        // which is why "mate" turns up among the responders below.
        storage.Add(new TeamSendLife { TeamId = "t", SentBy = "mate", RequestId = "r2", Time = Start });
        _host.Run(storage.Save());
        Assert.True(storage.IsSaved);
        // The raw bytes are kept to check the UTF-8 byte order mark at the head and, later, to
        // prove that loading for another team did not rewrite the file.
        var text = File.ReadAllBytes(ChatStorage.FilePath);
        Assert.Equal(Encoding.UTF8.GetPreamble(), text[..3]);

        var again = new ChatStorage();
        var requests = _host.Run(again.Load("t"))!;
        Assert.Equal(3, again.Count);
        Assert.Contains("mate", requests["r2"].RespondersIds);
        Assert.All(again.Messages, message => Assert.True(message.CreatedFromBulk));

        var other = new ChatStorage();
        Assert.Null(_host.Run(other.Load("u")));
        Assert.Equal((0, "u"), (other.Count, other.TeamId));
        Assert.Equal(text, File.ReadAllBytes(ChatStorage.FilePath));
    }

    /// <summary>
    /// The rows cover JSON cut off midway, text that is not JSON, and valid JSON whose queue has
    /// the wrong type. In each case Load returns null instead of throwing but still sets the team,
    /// so Add accepts messages and the next Save can overwrite the file.
    /// </summary>
    [Theory]
    [InlineData("{\"MessageQueue\":[{\"EventType\":\"team-chat\",\"Ti")]
    [InlineData("garbage that is no chat")]
    [InlineData("{\"MessageQueue\":7,\"TeamId\":\"t\"}")]
    public void A_torn_file_gives_an_empty_chat_that_the_server_fills_and_the_next_save_replaces(string torn)
    {
        File.WriteAllText(ChatStorage.FilePath, torn);
        var storage = new ChatStorage();
        Assert.Null(_host.Run(storage.Load("t")));
        Assert.Equal("t", storage.TeamId);
        Assert.True(storage.Add(Chat(1)));
        _host.Run(storage.Save());
        Assert.Equal(1, _host.Run(Reloaded("t")).Count);
    }

    [Fact]
    public void Without_a_file_the_older_preference_is_read_and_kept_until_a_file_is_found()
    {
        var storage = Loaded("t");
        storage.Add(Chat(1));
        _host.Run(storage.Save());
        var text = File.ReadAllText(ChatStorage.FilePath);
        File.Delete(ChatStorage.FilePath);
        // The same text moves from the file to the preference, so the next load can only get its
        // one message from there.
        Preferences.SetString(ChatStorage.LocalChatHistoryKey, text);

        Assert.Equal(1, _host.Run(Reloaded("t")).Count);
        Assert.True(Preferences.HasKey(ChatStorage.LocalChatHistoryKey));
        // Once a file exists again, loading it deletes the preference. Reading from the preference
        // alone must not, as it is then the only copy.
        File.WriteAllText(ChatStorage.FilePath, text);
        _host.Run(Reloaded("t"));
        Assert.False(Preferences.HasKey(ChatStorage.LocalChatHistoryKey));
    }

    [Fact]
    public void Saves_run_one_after_another_and_a_change_made_while_one_writes_stays_unsaved()
    {
        var storage = Loaded("t");
        storage.Add(Chat(1));
        // The save is started but not yet run to its end. It writes what the chat held at this
        // call, so c2, added next, is missing from the file and leaves the storage unsaved.
        var writing = storage.Save();
        storage.Add(Chat(2));
        _host.Run(writing);
        Assert.False(storage.IsSaved);
        Assert.Equal(1, _host.Run(Reloaded("t")).Count);

        storage.Add(Chat(3));
        // Three overlapping saves must finish without disturbing each other, leaving one complete
        // file with three messages.
        _host.Run(Task.WhenAll(storage.Save(), storage.Save(), storage.Save()));
        Assert.True(storage.IsSaved);
        Assert.Equal(3, _host.Run(Reloaded("t")).Count);
        storage.Add(Chat(4));
        _host.Run(storage.Save());
        Assert.True(storage.IsSaved);
        Assert.Equal(4, _host.Run(Reloaded("t")).Count);
        Assert.False(File.Exists(ChatStorage.FilePath + ".tmp"));
    }

    [Fact]
    public void A_message_of_another_team_is_refused_and_an_update_replaces_the_stored_copy()
    {
        var storage = Loaded("t");
        Assert.False(storage.Add(new TeamUserMessageSimpleMessage { TeamId = "u", MsgId = "x" }));
        var gift = new TeamGift { TeamId = "t", GiftId = "g", Claimable = true };
        // AddOrUpdate returns true for a new message and false when it replaces one of the same
        // identity. TryAdd refuses such a duplicate and returns false.
        Assert.True(storage.AddOrUpdate(gift));
        Assert.False(storage.AddOrUpdate(new TeamGift { TeamId = "t", GiftId = "g", Claimable = false }));
        Assert.False(((TeamGift)storage.Messages.Single()).Claimable);
        Assert.False(storage.TryAdd(new TeamGift { TeamId = "t", GiftId = "g" }));
    }

    private static TeamUserMessageSimpleMessage Chat(int index) =>
        new() { TeamId = "t", MsgId = $"c{index}", FromId = "mate", Msg = $"line {index}", Time = Start.AddSeconds(index) };

    /// <summary>
    /// Besides building the request, this records its id in the given set. Pass a throwaway set to
    /// get a request that Flush will not find allowed.
    /// </summary>
    private static TeamRequestLife Request(int index, HashSet<string> allowed)
    {
        allowed.Add($"r{index}");
        return new TeamRequestLife { TeamId = "t", RequestId = $"r{index}", RequestedBy = $"mate{index}", Time = Start.AddSeconds(index) };
    }

    /// <summary>
    /// A new storage shares no memory with the one under test, so its count comes from what was
    /// stored. The task has to be run by the host.
    /// </summary>
    private async Task<ChatStorage> Reloaded(string teamId)
    {
        var storage = new ChatStorage();
        await storage.Load(teamId);
        return storage;
    }

    private ChatStorage Loaded(string teamId)
    {
        var storage = new ChatStorage();
        _host.Run(storage.Load(teamId));
        return storage;
    }
}
