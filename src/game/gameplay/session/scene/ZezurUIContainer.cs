/*
 * Holds the HUD and a raycast transmitter that starts inactive. The container outlasts single
 * sessions: SessionScene calls Initialize for each new session and Dispose when one ends, so
 * Dispose passes on to the HUD controller alone.
 */
using Autofac;
using Kelbrine.UI;

namespace Kelbrine.Gameplay;

/// <summary>The UI root of a level scene.</summary>
public sealed class ZezurUIContainer : UIContainer, IDisposable
{
    public ZezurUIContainer(IComponentContext resolver) : base(resolver)
    {
        SortingOrder = (int)OrdersInLayer.UILayer;
        Mask.SortingOrder = UiOrder.MaskUnderPopups;
        RaycastTransmitter = Add(new RaycastTransmitter().Stretched().Inactive());
        HudController = Add(new HudController());
    }

    public HudController HudController { get; }
    public RaycastTransmitter RaycastTransmitter { get; }

    public void Initialize(GameSession session) => HudController.Initialize(session);

    public void Dispose() => HudController.Dispose();
}
