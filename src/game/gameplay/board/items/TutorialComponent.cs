using Kelbrine.Config;

namespace Kelbrine.Gameplay;

/// <summary>A marker that a level's tutorial puts on an item.</summary>
public abstract class TutorialComponent : ComponentBase, IEquatable<TutorialComponent>
{
    public abstract string GetVisualDescriptorString();

    public abstract bool Equals(TutorialComponent? other);

    public override bool Equals(object? obj) => Equals(obj as TutorialComponent);

    public abstract override int GetHashCode();
}

/// <summary>Makes a tap on the marked cube form a given special item, where the group's size would leave a choice.</summary>
public sealed class PrefixedSITutorial(ObjectIDs siType, Vector2Int coordinate) : TutorialComponent
{
    public ObjectIDs SIType => siType;
    public Vector2Int Coordinate => coordinate;

    public override string GetVisualDescriptorString() => SIType switch
    {
        ObjectIDs.SpecialHorizontal => "SI_H",
        ObjectIDs.SpecialVertical => "SI_V",
        _ => "",
    };

    public override bool Equals(TutorialComponent? other) =>
        other is PrefixedSITutorial marker && marker.Coordinate == Coordinate && marker.SIType == SIType;

    public override int GetHashCode() => unchecked((Coordinate.X ^ (Coordinate.Y << 2)) * 1000 + (int)SIType);
}
