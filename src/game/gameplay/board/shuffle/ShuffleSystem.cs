namespace Kelbrine.Gameplay;

/// <summary>Rearranges the cubes when no group is left to tap.</summary>
public interface IShuffleSystem : IGameSystem
{
    void Shuffle();
}
