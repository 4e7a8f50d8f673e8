/*
 * Accepts a WebSocket and runs two tasks over it: a pump that sends queued frames, and a
 * conversation that expects a handshake and then answers requests one at a time. The route that
 * authenticates is handled here and binds the session in the shared registry; the rest go to the
 * route table with a freshly loaded account. When the conversation ends, the session is
 * unregistered, ended and drained, in that order.
 */
using Google.Protobuf;
using Kelbrine.Protocol;
using Protos;

namespace Kelbrine.Backend;

/// <summary>The game server's door: takes a WebSocket through handshake and authentication, then answers its requests.</summary>
internal sealed class Gateway(
    SessionRegistry sessions, RouteTable routes, AccountStore accounts, TimeProvider clock, CancellationToken stopping)
{
    public static readonly TimeSpan KeepAlive = TimeSpan.FromSeconds(30);
    /// <summary>
    /// One allowance covers the handshake and authentication together: a handshake that arrives
    /// after 20 seconds leaves 10 to authenticate.
    /// </summary>
    private static readonly TimeSpan TimeToAuthenticate = TimeSpan.FromSeconds(30);

    public async Task ServeAsync(HttpContext context)
    {
        if (!context.WebSockets.IsWebSocketRequest)
        {
            throw Refusal.Invalid("This address takes a WebSocket.");
        }

        using var webSocket = await context.WebSockets.AcceptWebSocketAsync();
        using var lifetime = CancellationTokenSource.CreateLinkedTokenSource(stopping);
        using var anonymous = CancellationTokenSource.CreateLinkedTokenSource(lifetime.Token);
        anonymous.CancelAfter(TimeToAuthenticate);

        var socket = new FrameSocket(webSocket);
        var session = new Session(socket, lifetime);
        // Started before the conversation, which only queues its frames and relies on the pump to
        // send them.
        var sending = UntilDropped(socket.PumpAsync(lifetime.Token));
        try
        {
            await UntilDropped(Converse(socket, session, anonymous.Token, lifetime.Token));
        }
        finally
        {
            // Removed first, so that no push or later login can reach the session through the
            // registry once its lifetime is disposed.
            sessions.Remove(session);
            session.End();
            await sending;
        }
    }

    private async Task Converse(FrameSocket socket, Session session, CancellationToken anonymous, CancellationToken lifetime)
    {
        if (await socket.ReceiveAsync(anonymous) is not { Handshake: { } handshake })
        {
            return;
        }

        JsonBody.Parse(ByteString.CopyFromUtf8(handshake.Json).Memory);
        session.Send(new Frame { Accept = new AcceptFrame { Serializer = "protobuf" } });
        // The token is chosen anew for each read, so the deadline stops counting once Bind has set
        // AccountId. A frame that is not a request ends the loop.
        while (await socket.ReceiveAsync(session.AccountId is null ? anonymous : lifetime) is { Request: { } request })
        {
            // A kicked session reads on until its peer closes, so that the kick is not lost to a reset.
            if (!session.IsEnding)
            {
                // Handling runs inside Answer, so a refused login becomes a failed answer and the
                // peer may try again before the deadline.
                session.Send(new Frame { Answer = routes.Answer(request, () => Handle(session, request)) });
            }
        }
    }

    private IMessage Handle(Session session, RequestFrame request)
    {
        if (request.Route == Routes.Authenticate)
        {
            return Authenticate(session, AuthenticateArgs.Parser.ParseFrom(request.Body));
        }

        // Looked up each time: the account may have been deleted since the session began.
        var caller = (session.AccountId is { } id ? accounts.Find(id) : null)
            ?? throw Refusal.Unauthenticated("The session is not authenticated.");
        return routes.Handle(caller, request);
    }

    private AuthenticateResponse Authenticate(Session session, AuthenticateArgs request)
    {
        var arguments = request.AdditionalArgs.IsEmpty ? null : JsonBody.Parse(request.AdditionalArgs.Memory);
        var account = accounts.Authenticate(request.Id, request.SecurityToken, arguments?.OptionalText("TenantID") ?? "");
        // Remove looks only under the session's current account, so a switch would leave the old
        // account's entry behind. Authenticating again as the same account passes.
        if (session.AccountId is { } bound && bound != account.Id)
        {
            throw Refusal.Forbidden("The session belongs to another account.");
        }

        sessions.Bind(session, account.Id);
        return new AuthenticateResponse { Code = "200", Time = clock.GetUtcNow().ToUnixTimeSeconds() };
    }

    private static async Task UntilDropped(Task work)
    {
        try
        {
            await work;
        }
        catch (Exception error) when (error is Refusal || FrameSocket.IsConnectionFault(error))
        {
            // A broken frame, a bad handshake or a vanished peer ends this connection and concerns no other.
        }
    }
}
