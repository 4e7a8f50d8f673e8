using Kelbrine.UI;

namespace Kelbrine.Meta.LevelFlow;

/// <summary>The data of a popup in which boosters are chosen for a level.</summary>
public abstract class SIPurchasableData(string resourcePath) : PopupData(resourcePath);

/// <summary>Opens the popup that leads into the active level.</summary>
public sealed class PreLevelPopupData() : SIPurchasableData("PreLevelPopup");
