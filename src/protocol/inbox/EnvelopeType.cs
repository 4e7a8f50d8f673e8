namespace Core.Services.Inbox.Protos;

/// <summary>The kinds of envelope that the game understands.</summary>
public enum EnvelopeType
{
    SupportRewards,
    ReplyToLifeRequest,
    Unregister,
}

/// <summary>Matches envelope kinds with the text in <see cref="Envelope.Type"/>.</summary>
public static class EnvelopeTypeExtensions
{
    public static string? WireName(this EnvelopeType type) => type switch
    {
        EnvelopeType.SupportRewards => "support-rewards",
        EnvelopeType.ReplyToLifeRequest => "team-life",
        EnvelopeType.Unregister => "unregister",
        _ => null,
    };

    public static bool Is(this EnvelopeType type, Envelope? envelope) => envelope is not null && envelope.Type == type.WireName();
}
