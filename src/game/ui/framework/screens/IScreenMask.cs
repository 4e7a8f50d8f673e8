namespace Kelbrine.UI;

/// <summary>A dimming over the screen that only what it points at may be touched through.</summary>
public interface IScreenMask
{
    bool IsMaskEnabled { get; }
}
