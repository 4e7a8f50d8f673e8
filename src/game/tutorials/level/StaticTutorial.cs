/*
 * Picks which authored option a scripted step shows and turns its board coordinates into live
 * cells. The choice is made twice: before the board settles, when only an option marked OnlyOption
 * counts, and again at rest, when the first one to pass CheckOptional wins. Choose keeps the
 * winner in ActiveOption and replaces the lists that the base class hands to the masks and the
 * ender, so the properties that read ActiveOption need a choice to have been made.
 */
using Kelbrine.Gameplay;

namespace Kelbrine.Tutorials;

/// <summary>A scripted step of a level. It shows the first of its options that fits the board.</summary>
public abstract class StaticTutorial : TutorialBase
{
    public List<TutorialOption> TutorialOptions { get; } = [];

    public TutorialOption? ActiveOption { get; private set; }

    /// <summary>The first option decides for all.</summary>
    public override TutorialWhenToFinish WhenToFinish => TutorialOptions[0].WhenToFinish;

    public override bool UnmaskAllBoard => ActiveOption!.UnmaskAllBoard;

    public override bool TutorialIsForUnderlayerItem => ActiveOption!.TutorialIsForUnderlayerItem;

    protected override void BeforeActivate() => Choose(TutorialOptions.Find(option => option.OnlyOption));

    protected override void AfterWaitBoardStabilized() =>
        Choose(TutorialOptions.Find(CheckOptional) ?? throw new InvalidOperationException("No active tutorial option found"));

    protected override void SetTutorialEnderComponent()
    {
        // The base class calls this before the board settles, so the booster enders read their
        // index from an option marked OnlyOption, the one kind chosen by then.
        switch (WhenToFinish)
        {
            case TutorialWhenToFinish.BoosterSelected:
                TutorialEnderComponent =
                    new BoosterSelectedEnder(Session, this, ActiveOption!.BoosterSelectedIndex, MaskingManager, UnlockManager);
                break;
            case TutorialWhenToFinish.BoosterActivated:
                TutorialEnderComponent = new BoosterActivatedEnder(Session, this, ActiveOption!.BoosterActivatedIndex);
                break;
            case TutorialWhenToFinish.OverrideNextBooster:
                TutorialEnderComponent = new OverrideNextBoosterEnder(Session, this);
                break;
            default:
                base.SetTutorialEnderComponent();
                break;
        }
    }

    private void Choose(TutorialOption? option)
    {
        // Before the board settles it is normal to find no option; the lists then keep their
        // contents until the second choice.
        if ((ActiveOption = option) is null)
        {
            return;
        }

        UnmaskCells = [.. option!.UnmaskAreas.Select(CellAt).OfType<ICell>()];
        InputCells = [.. option.TapAreas.Select(CellAt).OfType<ICell>()];
        SwipeCells =
        [
            .. from swipe in option.SwipeAreas
               let cell = CellAt(swipe.Cell)
               where cell is not null
               select new DragCellDirectionPair(cell, swipe.Direction),
        ];
        TutorialPartPositionPairs = [.. option.TutorialPartPositionPairs];
    }

    /// <summary>
    /// Options are tried in authored order, so a fallback belongs last. With a colour option over
    /// two areas followed by one of type None, a single cube of another colour fails the first and
    /// the second is shown. IsSpecial looks at the first area alone.
    /// </summary>
    private bool CheckOptional(TutorialOption option) => option switch
    {
        { OnlyOption: true } or { OptionalityType: OptionalityTypes.None } => true,
        { OptionalityAreas: [] } => false,
        { OptionalityType: OptionalityTypes.IsSpecial } =>
            CellAt(option.OptionalityAreas[0]) is { PriorItem.IsSpecialItem: true },
        _ => option.OptionalityAreas.TrueForAll(
            at => CellAt(at)?.PriorItem?.GameplayObjectComponent is Zezur cube && cube.MatchColor == option.OptionalityColor),
    };

    private ICell? CellAt(Vector2Int at) => Session.Board.GetCell(at.X, at.Y);
}

/// <summary>The first step of a level, which darkens the board at once.</summary>
public sealed class LevelStartTutorial : StaticTutorial
{
    protected override void BeforeActivate()
    {
        // The choice must come first, because AddMasks reads ActiveOption and UnmaskCells. When
        // the base class calls AddMasks again after the delay, it returns at once, so the holes
        // cut here remain.
        base.BeforeActivate();
        AddMasks(fadeIn: true);
    }
}

/// <summary>A step that follows another.</summary>
public sealed class AfterPreviousTutorial : StaticTutorial;
