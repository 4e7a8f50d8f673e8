using Kelbrine.Foundation;
using Kelbrine.Tutorials;
using Kelbrine.UI;

namespace Kelbrine.Meta.MainMenu;

/// <summary>The panel and the two pointers that the menu's tutorials share, above the overlay and what it has lifted.</summary>
public sealed class MenuTutorialStage : Node
{
    private const float PanelScale = 1.12f;
    private const float PanelGap = 32;
    private const float PointerScale = 1.3f;

    public MenuTutorialStage(UIContainer container)
    {
        this.Stretched().SortingOrder = container.Mask.SortingOrder + UiOrder.TutorialAboveMask;
        Panel = Add(new TutorialPanelController().Inactive());
        Hand = Add(new TutorialHand().Inactive());
        DownArrow = Add(TutorialArrow.Down().Inactive());
        Hand.SortingOrder = DownArrow.SortingOrder = SortingOrder;
    }

    public event Action? Touched;

    public TutorialPanelController Panel { get; }

    public TutorialHand Hand { get; }

    public TutorialArrow DownArrow { get; }

    public void ShowPanel(string localizationKey, Vector2 worldPosition, bool hasButton)
    {
        Panel.Show(localizationKey, hasButton);
        Panel.Scaled(0).WorldPosition = worldPosition;
        Panel.ScaleTo(PanelScale, 0.25f).Eased(Ease.OutBack);
    }

    /// <summary>Moves the panel down as far as it would cover what it speaks of.</summary>
    public void KeepPanelBelow(Node target)
    {
        var highest = ToLocal(target.WorldRect.Min).Y - PanelGap - PanelScale * Panel.Size.Y / 2;
        Panel.Position = Panel.Position with { Y = Math.Min(Panel.Position.Y, highest) };
    }

    /// <summary>Hangs a pointer on its target, so that it moves with it. An arrow stands on top of it.</summary>
    public void ShowPointer(Node pointer, Node target)
    {
        HidePointer(pointer);
        SceneUtils.SetProxyParent(target, pointer, worldPositionStays: false);
        var height = pointer == DownArrow ? (target.Size.Y + PointerScale * pointer.Size.Y) / 2 : 0;
        pointer.At(0, height).Scaled(PointerScale).Active = true;
        pointer.Get<Animator>()!.SetBool(TutorialBase.HandIsTapping, true);
    }

    public void HidePointer(Node pointer)
    {
        pointer.Active = false;
        TakeBack(pointer);
    }

    /// <summary>Takes a pointer off its target without moving it.</summary>
    public void TakeBack(Node pointer)
    {
        if (pointer.Parent is ProxyParent proxy && !IsDestroyed)
        {
            pointer.SetParent(this, keepWorld: true);
            proxy.Destroy();
        }
    }

    protected override void OnUpdate()
    {
        if (Input.Touches.Count > 0)
        {
            Touched?.Invoke();
        }
    }
}
