/*
 * Builds the parts that BoosterSystem works with: a booster for each playable BoosterType, the
 * panel view under a given node, and booster views in the session's scene. BoosterContent
 * registers BoosterSystem itself with the catalogue, at the Rules stage.
 */
namespace Kelbrine.Gameplay;

/// <summary>Makes the boosters of a level, and puts their views into its scene.</summary>
public interface IBoosterCreatorSystem
{
    IBoosterSystemView CreateSystemView(Node parent);

    IBoosterBase CreateBooster(BoosterType boosterType);

    TView CreateBoosterView<TView>(SessionScene scene) where TView : IBoosterView, new();
}

/// <inheritdoc cref="IBoosterCreatorSystem"/>
public sealed class BoosterCreatorSystem : IBoosterCreatorSystem
{
    public IBoosterSystemView CreateSystemView(Node parent) => parent.Add(new BoosterSystemMonoView());

    /// <summary>
    /// Gives a new booster on each call, which the caller must still initialize with the session
    /// and a creator. None and undefined values throw.
    /// </summary>
    public IBoosterBase CreateBooster(BoosterType boosterType) => boosterType switch
    {
        BoosterType.Hammer => new HammerBooster(),
        BoosterType.Horizontal => new HorizontalBooster(),
        BoosterType.Vertical => new VerticalBooster(),
        BoosterType.Shuffle => new ShuffleBooster(),
        _ => throw new ArgumentOutOfRangeException(nameof(boosterType), boosterType, null),
    };

    public TView CreateBoosterView<TView>(SessionScene scene) where TView : IBoosterView, new() => scene.AddView(new TView());
}

/// <summary>Gives every level its boosters.</summary>
internal sealed class BoosterContent : IBoardContent
{
    public void Register(BoardCatalogue catalogue) => catalogue.AddSystem<BoosterSystem>(SystemStage.Rules);
}
