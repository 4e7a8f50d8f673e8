using System.Text;
using Kelbrine.Foundation;
using Kelbrine.Meta.Teams.ServerSideSimpleMessages;
using Newtonsoft.Json;

namespace Kelbrine.Meta.Teams;

/// <summary>The chat file: the active team's messages, oldest first, and the team they belong to.</summary>
public sealed class ChatStorageData
{
    public LinkedList<SimpleTeamMessage> MessageQueue = new();
    public string? TeamId;
}

/// <summary>
/// The ordered messages of the active team, without duplicates, and the file "chats.json" in which they outlast a run.
/// Life requests, lives sent and gifts are dynamic: they may still change, and are never trimmed.
/// </summary>
/// <remarks>
/// Saves run one after another, each writing aside and renaming, so the file is always one whole list. A change made while
/// a save writes keeps the list marked unsaved, so that the next save writes it too.
/// </remarks>
public sealed class ChatStorage
{
    public const int Size = 1000;
    public const string LocalChatHistoryKey = "gamma-7";
    public const string FileName = "chats.json";

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("ChatStorage");

    private static readonly JsonSerializerSettings FileSettings = new()
    {
        Converters = [SimpleMessageConverter.Instance],
        DateParseHandling = DateParseHandling.None,
    };

    private readonly HashSet<string> _storage = [];
    private readonly SemaphoreSlim _writing = new(1, 1);
    private DateTime _latestTime = DateTime.MinValue;
    private LinkedList<SimpleTeamMessage> _messageQueue = new();
    private bool _saved;
    private string _teamId = "";

    // Counts the changes, so that a save that finishes learns whether the list changed while it wrote.
    private long _version;

    public static string FilePath => Path.Combine(Host.DataFolder, FileName);

    public string TeamId => _teamId;

    public int Count => _messageQueue.Count;

    public IEnumerable<SimpleTeamMessage> Messages => _messageQueue;

    public bool IsSaved => _saved;

    public static bool IsDynamic(SimpleTeamMessage message) => message is IDynamicMessage;

    /// <summary>Appends a message of the loaded team; it does not look for duplicates.</summary>
    public bool Add(SimpleTeamMessage message)
    {
        if (message.TeamId != _teamId)
        {
            Logger.Warn($"Skip adding message to chat history with different teamId!{message.TeamId}!={_teamId}");
            return false;
        }

        MarkChanged();
        if (!IsDynamic(message) && message.Time > _latestTime)
        {
            _latestTime = message.Time;
        }

        _storage.Add(message.RequireMsgId() ?? "");
        _messageQueue.AddLast(message);
        return true;
    }

    public bool TryAdd(SimpleTeamMessage teamMessage) => !Contains(teamMessage.RequireMsgId()) && Add(teamMessage);

    public bool AddOrUpdate(SimpleTeamMessage teamMessage)
    {
        var added = TryAdd(teamMessage);
        if (!added)
        {
            Update(teamMessage);
        }

        return added;
    }

    /// <summary>Puts the message in the place of the first stored one of the same kind and identity.</summary>
    public void Update(SimpleTeamMessage teamMessage)
    {
        for (var node = _messageQueue.First; node is not null; node = node.Next)
        {
            if (node.Value.Equals(teamMessage))
            {
                node.Value = teamMessage;
                MarkChanged();
                return;
            }
        }
    }

    /// <summary>
    /// Drops the dynamic messages that are not allowed any more, then trims; answers the cursor, moved off removed messages.
    /// </summary>
    public LinkedListNode<SimpleTeamMessage>? Flush(LinkedListNode<SimpleTeamMessage>? currentIndex, IReadOnlySet<string> allowedRequestIds)
    {
        var cursor = currentIndex;
        for (var node = _messageQueue.First; node is not null;)
        {
            var next = node.Next;
            if (node.Value is IDynamicMessage dynamic && !allowedRequestIds.Contains(dynamic.RequireMsgId() ?? ""))
            {
                cursor = Remove(node, cursor);
            }

            node = next;
        }

        return Trim(cursor);
    }

    /// <summary>Removes the oldest ordinary messages above <see cref="Size"/>.</summary>
    public void Trim() => Trim(null);

    public async Task Save()
    {
        if (_saved)
        {
            return;
        }

        if (string.IsNullOrEmpty(_teamId))
        {
            Logger.Warn("Skip saving chat history with empty teamId");
            return;
        }

        await _writing.WaitAsync();
        try
        {
            if (_saved || string.IsNullOrEmpty(_teamId))
            {
                return;
            }

            var version = _version;
            var text = JsonConvert.SerializeObject(new ChatStorageData { MessageQueue = _messageQueue, TeamId = _teamId });
            var bytes = Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes(text)).ToArray();
            await Io.Run(() => Host.Files.WriteBytes(FilePath, bytes));

            // A change made while the file was written is not in it.
            _saved = version == _version;
        }
        finally
        {
            _writing.Release();
        }
    }

    /// <summary>
    /// Reads the team's stored messages unless that team is loaded already; answers the life requests found, by id, or null
    /// when nothing was read.
    /// </summary>
    public async Task<Dictionary<string, TeamRequestLife>?> Load(string teamId)
    {
        if (_teamId == teamId)
        {
            Logger.Debug($"Load requested chat history, but teamId is the same:{teamId}");
            return null;
        }

        MarkChanged();
        Logger.Debug($"Load requested chat history for {teamId}");
        Clear();
        var text = await ReadText();
        if (string.IsNullOrEmpty(text))
        {
            _teamId = teamId;
            return null;
        }

        ChatStorageData? data;
        try
        {
            data = JsonConvert.DeserializeObject<ChatStorageData>(text, FileSettings);
        }
        catch (JsonException error)
        {
            // A torn or garbled file: the team starts empty, the server's history fills it, and the next save replaces it.
            Logger.Warn($"The chat file cannot be read and is rebuilt from the server: {error.Message}");
            data = null;
        }

        if (data is null || data.TeamId != teamId)
        {
            _teamId = teamId;
            return null;
        }

        _teamId = data.TeamId;
        _messageQueue = new LinkedList<SimpleTeamMessage>(data.MessageQueue.OfType<SimpleTeamMessage>());
        var requests = new Dictionary<string, TeamRequestLife>();
        var sent = new List<TeamSendLife>();
        foreach (var message in _messageQueue)
        {
            message.CreatedFromBulk = true;
            switch (message)
            {
                case TeamRequestLife request:
                    requests[request.RequestId ?? ""] = request;
                    _storage.Add(request.RequireMsgId() ?? "");
                    break;
                case TeamSendLife life:
                    sent.Add(life);
                    break;
                default:
                    _storage.Add(message.RequireMsgId() ?? "");
                    if (!IsDynamic(message) && message.Time > _latestTime)
                    {
                        _latestTime = message.Time;
                    }

                    break;
            }
        }

        foreach (var life in sent)
        {
            if (requests.TryGetValue(life.RequestId ?? "", out var request) && life.SentBy is { } sender)
            {
                request.RespondersIds.Add(sender);
            }
        }

        return requests;
    }

    public bool Contains(string? msgId) => _storage.Contains(msgId ?? "");

    public bool IsLoaded(string teamId) => _teamId == teamId;

    public LinkedListNode<SimpleTeamMessage>? Beginning() => _messageQueue.First;

    public LinkedListNode<SimpleTeamMessage>? End() => _messageQueue.Last;

    public DateTime EarliestTime() => _latestTime;

    public void Clear()
    {
        MarkChanged();
        _messageQueue.Clear();
        _storage.Clear();
        _teamId = "";
        _latestTime = DateTime.MinValue;
    }

    public void ClearData()
    {
        Preferences.DeleteKey(LocalChatHistoryKey);
        Preferences.Save();
    }

    private static async Task<string> ReadText()
    {
        var path = FilePath;
        if (!Host.Files.Exists(path))
        {
            return Preferences.GetString(LocalChatHistoryKey);
        }

        string text;
        try
        {
            text = await Io.Run(() => Host.Files.ReadText(path));
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Logger.Warn($"Can not read the chat file: {error.Message}");
            return "";
        }

        Preferences.DeleteKey(LocalChatHistoryKey);
        return text;
    }

    private void MarkChanged()
    {
        _saved = false;
        _version++;
    }

    private LinkedListNode<SimpleTeamMessage>? Remove(LinkedListNode<SimpleTeamMessage> node, LinkedListNode<SimpleTeamMessage>? cursor)
    {
        var moved = cursor == node ? node.Next : cursor;
        _storage.Remove(node.Value.RequireMsgId() ?? "");
        _messageQueue.Remove(node);
        MarkChanged();
        return moved;
    }

    private LinkedListNode<SimpleTeamMessage>? Trim(LinkedListNode<SimpleTeamMessage>? cursor)
    {
        var excess = _messageQueue.Count - Size;
        if (excess <= 0)
        {
            return cursor;
        }

        var doomed = new List<LinkedListNode<SimpleTeamMessage>>();
        for (var node = _messageQueue.First; node is not null && doomed.Count < excess; node = node.Next)
        {
            if (!IsDynamic(node.Value))
            {
                doomed.Add(node);
            }
        }

        var removed = doomed.ToHashSet();
        while (cursor is not null && removed.Contains(cursor))
        {
            cursor = cursor.Next;
        }

        foreach (var node in doomed)
        {
            _storage.Remove(node.Value.RequireMsgId() ?? "");
            _messageQueue.Remove(node);
        }

        MarkChanged();
        return cursor;
    }
}
