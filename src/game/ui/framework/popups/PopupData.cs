namespace Kelbrine.UI;

/// <summary>
/// What a caller tells a popup: which layout to show, how dark the backdrop is, and the popup's own parameters.
/// </summary>
public class PopupData(string resourcePath, bool showDarkinator = true, float? overrideDarkinatorAlpha = null)
{
    public bool ShowDarkinator { get; } = showDarkinator;
    public float? OverrideDarkinatorAlpha { get; } = overrideDarkinatorAlpha;

    /// <summary>The key of the layout. A key with no layout of its own gets the presenter's plain view.</summary>
    public virtual string GetResourcePath() => resourcePath;
}

/// <summary>The data of a <see cref="Popup3D{TView, TData}"/>.</summary>
public class Popup3DData(string resourcePath, bool showDarkinator = true, float? overrideDarkinatorAlpha = null)
    : PopupData(resourcePath, showDarkinator, overrideDarkinatorAlpha);
