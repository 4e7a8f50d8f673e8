namespace Kelbrine.Tutorials;

/// <summary>Dims the screen around whatever a tutorial points at.</summary>
public interface IMaskingManager
{
    bool IsMaskEnabled { get; }
}
