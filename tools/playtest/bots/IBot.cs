namespace Kelbrine.Playtest;

/// <summary>A player of one level.</summary>
public interface IBot
{
    /// <summary>Looks at the level, perhaps touches it, and lets at least one frame pass.</summary>
    void Act();
}
