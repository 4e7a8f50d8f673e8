namespace Kelbrine.Gameplay;

/// <summary>What a level needs of its HUD.</summary>
public interface IHudController : IDisposable
{
    /// <summary>Where flights end that are not for one goal, such as coins.</summary>
    Node GoalTarget { get; }

    /// <summary>Where the move counter is, in the world.</summary>
    Vector2 RemainingMovesPosition { get; }

    /// <summary>Binds the HUD to a level whose systems are already running.</summary>
    void Initialize(GameSession session);

    /// <summary>Comes before <see cref="Initialize"/>.</summary>
    void PlayAppearAnim();

    /// <summary>Asks whether to give the level up.</summary>
    void StartQuitFlow();

    void OpenFailPopup();

    void IncreaseCoin(int amount, bool playVFX);

    /// <summary>The goal's entry in the panel, if it has one.</summary>
    Node? GetGoalUIPosition(GoalType goal);

    void HitGoalItem(GoalType goal);
}

/// <summary>The UI root of a level scene.</summary>
public sealed class ZezurUIContainer() : UiCanvas(nameof(ZezurUIContainer), (int)OrdersInLayer.UILayer), IDisposable
{
    /// <summary>A scene that only shows a board has none.</summary>
    public IHudController? HudController { get; set; }

    public void Initialize(GameSession session) => HudController?.Initialize(session);

    public void Dispose() => HudController?.Dispose();
}
