/*
 * Maps route names to typed handlers and turns whatever a request ends in into one answer frame.
 * Add wraps each handler so that it receives a parsed, cleaned message; Handle picks the wrapper
 * by route, and Answer runs the work it is given and catches its failures. Add routes before
 * serving, since the dictionary has no lock.
 */
using System.Globalization;
using Google.Protobuf;
using Kelbrine.Protocol;
using Protos;

namespace Kelbrine.Backend;

/// <summary>What the game server does on each route, for a caller who has authenticated, with the texts of the request cleaned.</summary>
internal sealed class RouteTable(Action<string> log)
{
    private static readonly HashSet<string> KnownRoutes = [.. Enum.GetValues<Route>().Select(route => route.AsString())];

    private readonly Dictionary<string, Func<Account, ByteString, IMessage>> _handlers = [];

    public void Add<TRequest>(Route route, Func<Account, TRequest, IMessage> handler)
        where TRequest : IMessage<TRequest>, new()
    {
        var parser = new MessageParser<TRequest>(() => new TRequest());
        // Adding the same route twice throws here. Parsing waits until the call, so a malformed
        // body fails inside Answer.
        _handlers.Add(route.AsString(), (caller, body) =>
        {
            var request = parser.ParseFrom(body);
            PlayerText.Clean(request);
            return handler(caller, request);
        });
    }

    /// <summary>
    /// A route in the enum without a handler gives 501, and a name outside it gives not found.
    /// </summary>
    public IMessage Handle(Account caller, RequestFrame request) =>
        _handlers.TryGetValue(request.Route, out var handler) ? handler(caller, request.Body)
        : KnownRoutes.Contains(request.Route) ? throw new Refusal(StatusCodes.Status501NotImplemented, "The route is not served.")
        : throw Refusal.NotFound("There is no such route.");

    /// <summary>The one answer to a request: what <paramref name="respond"/> gives, or the error it ends in.</summary>
    public AnswerFrame Answer(RequestFrame request, Func<IMessage> respond)
    {
        Refusal refusal;
        try
        {
            // Serialising inside the try lets a failure there become an error answer too.
            return new AnswerFrame { Id = request.Id, Body = respond().ToByteString() };
        }
        catch (Refusal refused)
        {
            refusal = refused;
        }
        catch (InvalidProtocolBufferException)
        {
            refusal = Refusal.Invalid("The request is malformed.");
        }
        catch (Exception failure)
        {
            // The exception's details go to the log alone; the peer gets the general refusal.
            log($"{request.Route} failed: {failure}");
            refusal = Refusal.Internal();
        }

        // Failed tells the peer to read Body as an Error instead of the route's own response.
        var error = new Error { Code = refusal.Status.ToString(CultureInfo.InvariantCulture), Msg = refusal.Message };
        return new AnswerFrame { Id = request.Id, Body = error.ToByteString(), Failed = true };
    }
}
