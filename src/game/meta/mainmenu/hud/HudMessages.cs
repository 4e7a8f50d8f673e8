using Kelbrine.Config;

namespace Kelbrine.Meta.MainMenu;

/// <summary>Lifts the listed counters above the popups, and puts all the others back.</summary>
public sealed record HudItemVisibilityChanged(IReadOnlyList<ResourceType> VisibleResources, string? ActionSource)
{
    public static HudItemVisibilityChanged GetSpecificResourceVisible(ResourceType type, string? actionSource) =>
        new([type], actionSource);

    public static HudItemVisibilityChanged GetReset() => new([], null);
}

/// <summary>Turns the add button of a counter on or off.</summary>
public sealed record HudItemEnabilityChanged(ResourceType HudItemType, bool IsEnabled);

/// <summary>The HUD's buttons that others can press.</summary>
public enum VirtualClickType
{
    EpisodeButton,
}

/// <summary>Acts as if the player had pressed a button of the HUD.</summary>
public sealed record VirtualClickEvent(VirtualClickType Type);

/// <summary>The HUD has come back.</summary>
public sealed record HudIsVisible;

/// <summary>The HUD is starting to hide.</summary>
public sealed record HudWillBeHidden;

/// <summary>The level race's popup presses the play button.</summary>
public sealed record PlayButtonFromBeatX;

/// <summary>The one-hour race's popup presses the play button.</summary>
public sealed record PlayButtonFromOneHour;
