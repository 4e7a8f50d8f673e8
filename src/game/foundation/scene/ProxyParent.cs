namespace Kelbrine.Foundation;

/// <summary>Stands between a borrowed node and a parent that may be destroyed, and sends the node home when it is.</summary>
public sealed class ProxyParent : Node
{
    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("ProxyParent");

    public ProxyParent(Node watch)
        : base("FakeTarget")
    {
        (Watch, ParentOnDestroy) = (watch, watch.Parent);

        // The token, unlike the destroy hook, also fires under a parent that was never switched on.
        DestroyToken.Register(SendHome);
    }

    public Node Watch { get; }

    public Node? ParentOnDestroy { get; }

    private void SendHome()
    {
        if (Watch.Parent != this)
        {
            return;
        }

        if (!ParentOnDestroy.IsAlive())
        {
            Logger.Warn("ProxyParent: Watch is null, not setting parent.");
            return;
        }

        try
        {
            Watch.SetParent(ParentOnDestroy, keepWorld: true);
        }
        catch (InvalidOperationException error)
        {
            Logger.Warn($"ProxyParent: Exception while setting parent: {error.Message}");
        }
    }
}
