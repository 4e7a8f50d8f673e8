using Google.Protobuf;
using Kelbrine.Protocol;

namespace Kelbrine.Backend;

/// <summary>The authenticated game-server connections, one for each account.</summary>
public sealed class SessionRegistry
{
    private readonly Dictionary<string, Session> _byAccount = [];
    private readonly Lock _gate = new();

    public bool AnyoneConnected
    {
        get
        {
            lock (_gate)
            {
                return _byAccount.Count > 0;
            }
        }
    }

    /// <summary>Pushes a message to a player. False when the player is not connected: pushes are not kept.</summary>
    public bool Push(string accountId, string route, IMessage message)
    {
        lock (_gate)
        {
            return _byAccount.TryGetValue(accountId, out var session)
                && session.Send(new Frame { Push = new PushFrame { Route = route, Body = message.ToByteString() } });
        }
    }

    /// <summary>Gives the account to this session, and kicks the one that had it.</summary>
    internal void Bind(Session session, string accountId)
    {
        lock (_gate)
        {
            if (_byAccount.TryGetValue(accountId, out var older) && older != session)
            {
                older.Kick();
            }

            session.AccountId = accountId;
            _byAccount[accountId] = session;
        }
    }

    internal void Remove(Session session)
    {
        lock (_gate)
        {
            if (session.AccountId is { } accountId && _byAccount.GetValueOrDefault(accountId) == session)
            {
                _byAccount.Remove(accountId);
            }
        }
    }
}
