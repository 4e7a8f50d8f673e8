using Kelbrine.Config;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Meta.Milestones;

/// <summary>The picture of what an event collects.</summary>
public class TargetViewer(float side) : Node
{
    private readonly Sprite _icon = Sprite.Icon(null, side);

    public void SetData(TargetObject target)
    {
        _icon.Key = target.IconKey();
        _icon.SetParent(this);
    }

    public void PlayHitAnimation()
    {
        _icon.KillTweens(complete: true);
        _icon.PunchScale(0.3f, 0.35f);
    }
}

/// <summary>The picture of what an event collects, over an amount of it.</summary>
public sealed class CollectedTargetViewer(float side) : TargetViewer(side)
{
    public KBRText Amount { get; } = Texts.Outlined(size: 44).At(0, -side / 2);

    public void SetData(TargetObject target, int amount)
    {
        SetData(target);
        Add(Amount).Text = $"{amount}";
    }
}

/// <summary>The decorations that go with one target.</summary>
public sealed record TargetDecorationPair(TargetObject TargetObject, Node[] Decorations);

/// <summary>Shows the decorations of one target, and hides those of the others.</summary>
public sealed class TargetDecorationSwapper(params TargetDecorationPair[] targetDecorations)
{
    /// <summary>False when a target has two sets of decorations.</summary>
    public bool CheckDuplicateKeys() =>
        targetDecorations.DistinctBy(pair => pair.TargetObject).Count() == targetDecorations.Length;

    public void SetData(TargetObject target)
    {
        foreach (var pair in targetDecorations)
        {
            Array.ForEach(pair.Decorations, decoration => decoration.Active = pair.TargetObject == target);
        }
    }
}
