namespace Kelbrine.Engine;

/// <summary>A named sorting layer. A higher rank is drawn later, whatever the orders inside the layers.</summary>
public readonly record struct DrawLayer(string Name, int Rank)
{
    public static readonly DrawLayer Default = new("Default", 0);

    /// <summary>Where a <see cref="UiCanvas"/> draws unless it is told otherwise.</summary>
    public static readonly DrawLayer UI = new("UI", 100);

    /// <summary>Above everything in the game: the dialogs that stand in for the system's own.</summary>
    public static readonly DrawLayer System = new("System", 1000);
}
