using Kelbrine.Data;
using Kelbrine.Foundation;

namespace Kelbrine.Meta.Teams;

/// <summary>
/// A team's badge: its background, and on it either its icon in the icon's colour or, when it has one, its flag.
/// </summary>
public sealed class TeamBadgeComponent : Node
{
    private const float IconShare = 0.56f;
    private const float FlagShare = 0.62f;

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("TeamBadgeComponent");

    private TeamsCollection? _teamsCollection;

    public TeamBadgeComponent(float side = 160)
    {
        Size = new Vector2(side);
        BackgroundImage = Add(Sprite.Icon(null, side));
        IconImage = Add(Sprite.Icon(null, side * IconShare));
        FlagImage = Add(Sprite.Icon(null, side * FlagShare));
        IconImage.Active = FlagImage.Active = false;
    }

    public TeamsMetaData? MetaData { get; private set; }

    public DynamicVisualData? Icon { get; private set; }

    public DynamicVisualData? Flag { get; private set; }

    public DynamicVisualData? Background { get; private set; }

    public DynamicColorData? IconColor { get; private set; }

    public Sprite IconImage { get; }

    public Sprite BackgroundImage { get; }

    public Sprite FlagImage { get; }

    /// <summary>The picture's key of an address of the collection, which names the file.</summary>
    public static string? KeyOf(DynamicVisualData? part) =>
        part?.Sprite is { } address ? address.Replace("art/", "", StringComparison.Ordinal).Replace(".svg", "", StringComparison.Ordinal) : null;

    /// <summary>Draws the badge of the metadata. A collection without the first background or colour fails it.</summary>
    public Task SetData(TeamsMetaData? metaData, TeamsCollection teamsCollection, CancellationToken cancellation)
    {
        cancellation.ThrowIfCancellationRequested();
        if (metaData is null)
        {
            Logger.Error("metaData is null, making a default metadata to save the user. Investigate!");
            metaData = new TeamsMetaData(0, 0, 0, -1, 0, "en");
        }

        (MetaData, _teamsCollection) = (metaData, teamsCollection);
        Icon = teamsCollection.GetIcon(metaData.BadgeIcon) ?? teamsCollection.GetIcon(0);
        Background = teamsCollection.GetBackground(metaData.BadgeBackground) ?? teamsCollection.GetBackground(0)
            ?? throw new InvalidDataException("The teams collection has no background 0.");
        IconColor = teamsCollection.GetColor(metaData.BadgeIconColor) ?? teamsCollection.GetColor(0)
            ?? throw new InvalidDataException("The teams collection has no colour 0.");
        Flag = teamsCollection.GetFlag(metaData.BadgeFlag);

        BackgroundImage.Key = KeyOf(Background);
        IconImage.Key = KeyOf(Icon);
        FlagImage.Key = KeyOf(Flag);
        FlagImage.Active = Flag is not null;
        IconImage.Active = Flag is null && Icon is not null;
        IconImage.Tint = IconColor.Color;
        return Task.CompletedTask;
    }
}
