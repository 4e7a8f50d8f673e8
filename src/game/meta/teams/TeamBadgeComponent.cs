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

    // What a badge wears while the collection has not loaded, or when it lacks the part asked for and its first one: the
    // plain shield with the star, in white, as the first parts of the shipped collection are.
    private static readonly DynamicVisualData DefaultBackground = new() { Id = 0, Name = "shield", Sprite = "art/teams/backgrounds/shield.svg" };
    private static readonly DynamicVisualData DefaultIcon = new() { Id = 0, Name = "star", Sprite = "art/teams/icons/star.svg" };
    private static readonly DynamicColorData DefaultColor = new() { Id = 0, Name = "white", Color = Rgba.White };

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

    /// <summary>
    /// Draws the badge of the metadata. A part that the collection lacks is its first one, and without that the default
    /// badge's, so a popup opened before the collection has loaded still shows a badge.
    /// </summary>
    public Task SetData(TeamsMetaData? metaData, TeamsCollection teamsCollection, CancellationToken cancellation)
    {
        cancellation.ThrowIfCancellationRequested();
        if (metaData is null)
        {
            Logger.Error("metaData is null, making a default metadata to save the user. Investigate!");
            metaData = new TeamsMetaData(0, 0, 0, -1, 0, "en");
        }

        (MetaData, _teamsCollection) = (metaData, teamsCollection);
        Icon = teamsCollection.GetIcon(metaData.BadgeIcon) ?? teamsCollection.GetIcon(0) ?? DefaultIcon;
        Background = teamsCollection.GetBackground(metaData.BadgeBackground) ?? teamsCollection.GetBackground(0) ?? DefaultBackground;
        IconColor = teamsCollection.GetColor(metaData.BadgeIconColor) ?? teamsCollection.GetColor(0) ?? DefaultColor;
        Flag = teamsCollection.GetFlag(metaData.BadgeFlag);

        BackgroundImage.Key = KeyOf(Background);
        IconImage.Key = KeyOf(Icon);
        FlagImage.Key = KeyOf(Flag);
        FlagImage.Active = Flag is not null;
        IconImage.Active = Flag is null;
        IconImage.Tint = IconColor.Color;
        return Task.CompletedTask;
    }
}
