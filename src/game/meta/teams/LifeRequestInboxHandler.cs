using Core.Services.Inbox.Protos;
using Kelbrine.Data;
using Kelbrine.Foundation;
using Kelbrine.Server;
using Newtonsoft.Json;

namespace Kelbrine.Meta.Teams;

/// <summary>Keeps the lives that team mates sent, which arrive in the inbox as "team-life" envelopes.</summary>
public sealed class LifeRequestInboxHandler(TeamsManager teamsManager, IDataManager dataManager) : IInboxHandler
{
    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("LifeRequestInboxHandler");

    public static LifeRequestReply DeserializeEnvelope(string envelopePayload) =>
        JsonConvert.DeserializeObject<LifeRequestReply>(envelopePayload)
        ?? throw new InvalidDataException("A team-life envelope without a life.");

    /// <remarks>
    /// The inbox forgets an envelope once this answers true, so the life reaches the disk before: a game that ends at that
    /// moment keeps it.
    /// </remarks>
    public Task<bool> HandleEnvelope(Envelope envelope, CancellationToken cancellation)
    {
        if (cancellation.IsCancellationRequested || !EnvelopeType.ReplyToLifeRequest.Is(envelope))
        {
            return Task.FromResult(false);
        }

        var reply = DeserializeEnvelope(envelope.Payload);
        Logger.Debug($"Storing reply for life request: {reply.RequestId}/{reply.SentBy}");
        if (!teamsManager.IsReady())
        {
            return Task.FromResult(false);
        }

        teamsManager.StoreIncomingLife(reply);
        dataManager.ForceSave();
        return Task.FromResult(true);
    }
}
