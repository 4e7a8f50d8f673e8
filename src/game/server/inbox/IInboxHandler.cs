using Core.Services.Inbox.Protos;

namespace Kelbrine.Server;

/// <summary>Deals with one kind of inbox envelope.</summary>
public interface IInboxHandler
{
    /// <summary>True when the handler took the envelope, which is then consumed and never offered again.</summary>
    Task<bool> HandleEnvelope(Envelope envelope, CancellationToken cancellation);
}
