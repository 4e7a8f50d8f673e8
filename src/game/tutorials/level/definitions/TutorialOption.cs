using Kelbrine.Gameplay;

namespace Kelbrine.Tutorials;

/// <summary>The scripted steps of a level, in the order in which they run. A play works on copies of them.</summary>
public sealed class TutorialCollection
{
    public List<StaticTutorial> StaticTutorials { get; init; } = [];

    public bool HasLevelStartTutorial => StaticTutorials.Exists(step => step is LevelStartTutorial);
}

/// <summary>One variant of a scripted step.</summary>
public sealed record TutorialOption
{
    /// <summary>Taken without a look at the board, and before it has settled.</summary>
    public bool OnlyOption { get; init; }

    public OptionalityTypes OptionalityType { get; init; }
    public Color OptionalityColor { get; init; }
    public List<Vector2Int> OptionalityAreas { get; init; } = [];
    public bool UnmaskAllBoard { get; init; }
    public TutorialWhenToFinish WhenToFinish { get; init; }

    /// <summary>The holes take the shapes of what lies under the cells' items.</summary>
    public bool TutorialIsForUnderlayerItem { get; init; }

    public List<Vector2Int> UnmaskAreas { get; init; } = [];
    public List<Vector2Int> TapAreas { get; init; } = [];
    public List<CellDirectionPair> SwipeAreas { get; init; } = [];

    /// <summary>Counts the HUD's buttons from 0, so it is one less than the <see cref="BoosterType"/>.</summary>
    public int BoosterSelectedIndex { get; init; }

    /// <inheritdoc cref="BoosterSelectedIndex"/>
    public int BoosterActivatedIndex { get; init; }

    public List<TutorialPartPositionPair> TutorialPartPositionPairs { get; init; } = [];
    public TutorialLineBreakerData? TutorialLineBreakerData { get; init; }
    public TutorialOverrideNextBoosterData? TutorialOverrideNextBoosterData { get; init; }
}

/// <summary>A cell that may be swiped, and the way.</summary>
public readonly record struct CellDirectionPair(Vector2Int Cell, Vector2Int Direction);

/// <summary>What the next use of a booster does in place of its usual work. Each play makes its own booster.</summary>
public sealed record TutorialOverrideNextBoosterData(BoosterType BoosterType, Func<IBoosterBase> Booster);

/// <summary>A panel, hand or arrow, and where it goes.</summary>
public sealed record TutorialPartPositionPair(TutorialParts TutorialPart, PositionTypes PositionType = PositionTypes.None)
{
    /// <summary>In cells: whole numbers are the centres.</summary>
    public Vector2 Coordinate { get; init; }

    public int BoosterIndex { get; init; }
    public string HandAnimBool { get; init; } = "";
    public string LocalizationKey { get; init; } = "";
    public bool ShowCompleteButton { get; init; }

    /// <summary>A hand that taps a cell, or swipes from it.</summary>
    public static TutorialPartPositionPair HandOn(Vector2 cell, Vector2Int swipe = default) =>
        new(TutorialParts.Hand, PositionTypes.BoardCoordinate)
        {
            Coordinate = cell,
            HandAnimBool = TutorialHand.GestureOf(swipe),
        };
}
