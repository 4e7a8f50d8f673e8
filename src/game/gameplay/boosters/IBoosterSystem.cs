using Kelbrine.Config;

namespace Kelbrine.Gameplay;

/// <summary>Runs the boosters of a level: one is selected by its button, then used on a cell or put back.</summary>
public interface IBoosterSystem : IGameSystem
{
    /// <summary>Raised at the moment of use, before the booster starts.</summary>
    event Action? BoosterConfirmed;

    event Action? BoosterCancelled;

    /// <summary>Lets a tutorial refuse a tap. It is asked with null for a button and for a tap beside the board.</summary>
    Func<ICell?, bool>? HandleClickedFilter { get; set; }

    /// <summary>Whether the next selection shows the booster's name and description.</summary>
    bool ShowBoosterTop { get; set; }

    /// <summary>Whether a booster is selected and waits for its target.</summary>
    bool IsBoosterActive { get; }

    /// <summary>Whether a booster is at work on the board.</summary>
    bool HasOngoingBooster { get; }

    void BoosterClicked(BoosterButton button, ResourceType resourceType, BoosterType boosterType);

    /// <summary>Whether the board is calm enough for a booster to be selected.</summary>
    bool CanUseBooster();

    /// <summary>Makes the next use of a button free. The buttons count from 0, left to right.</summary>
    void GiveFreeBooster(int index);

    /// <summary>Narrows the bright part of the board, while a booster is selected, to the given cells.</summary>
    void SetMasksForBoosterTutorial(IReadOnlyList<ICell> toBeActivatedCells);

    /// <summary>Replaces a booster for its next use only. The system disposes the replacement.</summary>
    void OverrideNextBooster(BoosterType boosterType, IBoosterBase booster);
}

/// <summary>The panel that lies over the level while a booster is selected.</summary>
public interface IBoosterSystemView : IDisposable
{
    /// <summary>A tap on a cell, or with null beside the board.</summary>
    event Action<ICell?>? HandleInput;

    event Action? ShuffleConfirmed;

    event Action? ShuffleCanceled;

    void Initialize(GameSession session);

    void Activate(BoosterType boosterType, bool showTopPart);

    void Reactivate(BoosterType boosterType, bool showTopPart);

    /// <summary>Hides the panel without its closing animation.</summary>
    void ForcedDeactivate();

    void Deactivate();

    void ActivateShufflePopup();

    void DeactivateShufflePopup();
}
