using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>A further cell of a multi-cell obstacle. It draws nothing and passes on what is asked of it.</summary>
public abstract class MultiCellDependentMonoView : BoardItemMonoView
{
    protected MultiCellDependentMonoView() => ItemAnimator
        .State(ObstacleFigure.Rest)
        .State(AnimationConstants.Destroy, new Clip().AtEnd(OnAnimateDestroyed), isFinal: true);

    public override Vector2 ViewCenter => MainView?.ViewCenter ?? Vector2.Zero;

    /// <summary>None until the parts have been linked.</summary>
    protected IBoardItemView? MainView => Item.MainItem == Item ? null : Item.MainItem.View;

    /// <summary>Does nothing: showing a cell refreshes the main view anyway.</summary>
    public override void RefreshView()
    {
    }

    public override void AnimateNonInteraction() => MainView?.AnimateNonInteraction();

    public override void ShowGameObject()
    {
        base.ShowGameObject();
        MainView?.ShowGameObject();
    }

    public override void HideGameObject()
    {
        base.HideGameObject();
        MainView?.HideGameObject();
    }
}

/// <summary>A further cell of the cabinet or of the four bulbs.</summary>
public sealed class TwoByTwoDependentMonoView : MultiCellDependentMonoView;

/// <summary>A further cell of the television.</summary>
public sealed class TwoByTwoSIOnlyDependentMonoView : MultiCellDependentMonoView;

/// <summary>A further cell of the aquarium.</summary>
public sealed class ObstacleGeneratorDependentMonoView : MultiCellDependentMonoView;

/// <summary>A further cell of the time bomb.</summary>
public sealed class EightColorExplodeDependentMonoView : MultiCellDependentMonoView;

/// <summary>A further cell of the rack of test tubes.</summary>
public sealed class ThreeByThreeColorChangeDependantMonoView : MultiCellDependentMonoView
{
    public override void RefreshView() => MainView?.RefreshView();
}

/// <summary>One piece of the beaver's log. A jet aims at the piece, not at the beaver.</summary>
public sealed class LineSegmentDependentMonoView : MultiCellDependentMonoView
{
    public override Vector2 ViewCenter => WorldPosition + ViewCenterOffset;
}

/// <summary>A further cell of the toy maker, which keeps its cell until the toys are thrown.</summary>
public sealed class ToyGeneratorDependentMonoView : MultiCellDependentMonoView
{
    public override async Task AnimateDestroy(Action? onUnlock, Action? onComplete)
    {
        var main = (IToyGeneratorObstacleView)MainView!;
        await Wait.Until(() => main.IsThrown, CancellationToken);
        onUnlock?.Invoke();
        onComplete?.Invoke();
    }
}

/// <summary>A further cell of the roller shutter, which keeps its cell until the shutter is up.</summary>
public sealed class CurtainDependentMonoView : MultiCellDependentMonoView
{
    // The shutter hides the items of its cells while it opens, and must not hide itself with them.
    public override void ShowGameObject()
    {
    }

    public override void HideGameObject()
    {
    }

    public override async Task AnimateDestroy(Action? onUnlock, Action? onComplete)
    {
        var main = (ICurtainView)MainView!;
        SetBoolAnimationWithEnabling(AnimationConstants.Destroying, true);
        TriggerAnimationWithEnabling(AnimationConstants.Destroy);
        await Wait.Until(() => main.IsDestroyUnlocked, CancellationToken);
        onUnlock?.Invoke();
        await Wait.Until(() => IsDestroyAnimationOver, CancellationToken);
        onComplete?.Invoke();
    }
}
