using Autofac;
using Kelbrine.Foundation;

namespace Kelbrine.UI;

/// <summary>The orders on the UI layer that several features must agree on.</summary>
public static class UiOrder
{
    public const int HudItem = 2;
    public const int AboveHud = 25;

    /// <summary>The overlay of a level, where a popup can still open over a tutorial or a selected booster.</summary>
    public const int MaskUnderPopups = 40;

    /// <summary>How far above its overlay a lifted widget is.</summary>
    public const int LiftAboveMask = 4;

    /// <summary>How far above its overlay the panel and the pointers of a tutorial are.</summary>
    public const int TutorialAboveMask = 6;

    public const int Popups = 50;
    public const int MaskOverPopups = 60;
    public const int AbovePopups = 100;
    public const int LiftedHudItem = 999;
    public const int Flying = 1000;
    public const int Transition = 2000;
}

/// <summary>
/// A scene's UI root. Add the scene's own widgets to it; popups open above them, under <see cref="SafeAreaRoot"/>.
/// </summary>
public class UIContainer : UiCanvas
{
    public const float ReferenceHeight = Height;

    private static UIContainer? _announced;

    /// <param name="resolver">The scene's scope. Popups, and the services of widgets, come from it.</param>
    public UIContainer(IComponentContext resolver)
    {
        Resolver = resolver;
        SafeAreaRoot = Add(new Node(nameof(SafeAreaRoot)) { SortingOrder = UiOrder.Popups }.Stretched().With(new SafeArea()));
        Darkinator = SafeAreaRoot.Add(new Darkinator());
        Mask = Add(new SoftMask());
    }

    public IComponentContext Resolver { get; }

    public UiCanvas Canvas => this;

    public Node SafeAreaRoot { get; }

    public Darkinator Darkinator { get; }

    /// <summary>The overlay of tutorials and boosters.</summary>
    public SoftMask Mask { get; }

    /// <summary>The container above a node, or for a node outside of any, the one that was announced last.</summary>
    public static UIContainer Of(Node node) => node.FindAbove<UIContainer>() ?? _announced
        ?? throw new InvalidOperationException($"{node.Name} needs a UI container, and no scene has announced one.");

    /// <summary>Makes this the container in which popups open.</summary>
    public void Activate()
    {
        _announced = this;
        Broker.PublishBuffered(new UIContainerCreated(this));
    }

    protected override void OnDestroy()
    {
        if (_announced == this)
        {
            _announced = null;
            Broker.ClearBuffered<UIContainerCreated>();
        }

        Broker.Publish(new UIContainerDestroyed(this));
    }
}

/// <summary>
/// Lets a shared widget be written as <c>new CountDownDisplay()</c> anywhere, and find its services once it is shown.
/// </summary>
public static class WidgetServices
{
    public static T Service<T>(this Node widget)
        where T : notnull => UIContainer.Of(widget).Resolver.Resolve<T>();

    public static T? OptionalService<T>(this Node widget)
        where T : class => UIContainer.Of(widget).Resolver.ResolveOptional<T>();
}
