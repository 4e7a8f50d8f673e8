namespace Kelbrine.UI;

/// <summary>A popup has appeared and is now on top.</summary>
public sealed record PopUpOpenedEvent(Type PopUpType);

/// <summary>A popup has disappeared and is about to be disposed.</summary>
public sealed record PopupClosedEvent(string PopupUniqueName, Type PopupType);

/// <summary>A popup with a scene of its own is appearing.</summary>
public sealed record Popup3DOpenedEvent;

/// <summary>A popup with a scene of its own is about to disappear.</summary>
public sealed record Popup3DBeforeCloseEvent;

/// <summary>A scene's UI root has become the current one. Published buffered.</summary>
public sealed record UIContainerCreated(UIContainer UiContainer);

/// <summary>A scene's UI root is gone.</summary>
public sealed record UIContainerDestroyed(UIContainer UiContainer);

/// <summary>A screen of the main menu has taken the focus. Publish it buffered.</summary>
public sealed record MetaScreenIndexUpdatedEvent(ScreenAnchor Index);
