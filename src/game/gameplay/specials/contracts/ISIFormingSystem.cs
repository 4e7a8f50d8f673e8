namespace Kelbrine.Gameplay;

/// <summary>Merges a tapped group of cubes into a special item.</summary>
public interface ISIFormingSystem : IGameSystem
{
    void FormSI(ICell mainCell, GamePlayCube siData, List<Zezur> zezurItems);
}
