using System.Net;

namespace Kelbrine.Backend;

/// <summary>How a <see cref="LocalServer"/> is set up. Only the data folder has no working default.</summary>
public sealed record ServerOptions
{
    /// <summary>Holds the database and, with <see cref="UseTls"/>, the certificate.</summary>
    public required string DataFolder { get; init; }

    /// <summary>Holds one file for each configuration scope. By default, content/config beside or above the program.</summary>
    public string? ConfigFolder { get; init; }

    /// <summary>Holds the store content and the wallet's currencies. By default, content/store beside or above the program.</summary>
    public string? StoreFolder { get; init; }

    /// <summary>Holds the event calendar. By default, content/events beside or above the program.</summary>
    public string? EventsFolder { get; init; }

    /// <summary>Where the purchases webhook listens: null for nowhere, 0 for a free port.</summary>
    public int? WebhookPort { get; init; }

    /// <summary>What a purchase notice must carry after "Basic ". Without it, every notice is refused.</summary>
    public string? WebhookCredential { get; init; }

    public IPAddress ListenAddress { get; init; } = IPAddress.Loopback;

    /// <summary>0 takes a free port.</summary>
    public int Port { get; init; }

    public bool UseTls { get; init; }

    /// <summary>The hosts that short links are made on. The games recognise a link only on a host that they know.</summary>
    public IReadOnlyList<string> LinkDomains { get; init; } = ["links.orvasta.localhost"];

    /// <summary>The simulated players that teams, events and friends show.</summary>
    public WorldSettings World { get; init; } = new();

    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>Picks the webhook's port when <see cref="WebhookPort"/> is 0. By default, a port that is free at that moment.</summary>
    internal Func<IPAddress, int>? PickWebhookPort { get; init; }

    /// <summary>Receives the server's own faults, on any thread.</summary>
    public Action<string> Log { get; init; } = Console.Error.WriteLine;
}
