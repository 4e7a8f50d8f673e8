/*
 * Builds a badge from three stacked sprites once, in the constructor, and afterwards only changes
 * their pictures. SetData looks up the metadata's ids in the collection, keeps the parts it found
 * in the properties, and gives each sprite the key that ArtKey makes of its part. ArtKey drops a
 * leading "art/" and the extension, so "art/badges/sun.png" becomes "badges/sun", and a missing
 * part gives a null key. Icon and flag sit on the same spot, so SetData never shows both.
 */
using Kelbrine.Data;
using Kelbrine.Foundation;

namespace Kelbrine.Meta.Teams;

/// <summary>
/// A team's badge, drawn from its metadata: a background, and on it an icon in its colour, or a flag in the icon's place.
/// </summary>
public sealed class TeamBadgeComponent : Node
{
    private const float IconShare = 0.56f;
    private const float FlagShare = 0.6f;

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("TeamBadgeComponent");

    public TeamBadgeComponent(float side)
    {
        Name = nameof(TeamBadgeComponent);
        Size = new Vector2(side, side);
        IgnoresInput = true;
        BackgroundImage = Add(Sprite.Icon(null, side).Stretched());
        IconImage = Add(Sprite.Icon(null, side * IconShare).Anchored(Anchor.Center, 0, side * 0.02f));
        FlagImage = Add(Sprite.Icon(null, side * FlagShare).Anchored(Anchor.Center, 0, side * 0.02f)).Inactive();
    }

    public TeamsMetaData? MetaData { get; private set; }
    public DynamicVisualData? Icon { get; private set; }
    public DynamicVisualData? Flag { get; private set; }
    public DynamicVisualData? Background { get; private set; }
    public DynamicColorData? IconColor { get; private set; }
    public Sprite IconImage { get; }
    public Sprite BackgroundImage { get; }
    public Sprite FlagImage { get; }

    /// <summary>The address of a part's picture, which the collection names by its file.</summary>
    public static string? ArtKey(DynamicVisualData? part) =>
        part?.Sprite is { } path ? Path.ChangeExtension(path.StartsWith("art/", StringComparison.Ordinal) ? path[4..] : path, null) : null;

    public Task SetData(TeamsMetaData? metaData, TeamsCollection collection, CancellationToken token)
    {
        // Checked before anything is written, so a cancelled call leaves the old badge as it was.
        token.ThrowIfCancellationRequested();
        if (metaData is null)
        {
            Logger.Error("metaData is null, making a default metadata to save the user. Investigate!");
            metaData = new TeamsMetaData(0, 0, 0, -1, 0, "en");
        }

        MetaData = metaData;
        // An unknown icon falls back to number 0 and may still be null, which only hides the icon.
        // A background and a colour are required, so those two throw when there is no number 0 to
        // fall back on.
        Icon = collection.GetIcon(metaData.BadgeIcon) ?? collection.GetIcon(0);
        Background = collection.GetBackground(metaData.BadgeBackground) ?? collection.GetBackground(0)
            ?? throw new InvalidOperationException("The teams collection has no background 0.");
        IconColor = collection.GetColor(metaData.BadgeIconColor) ?? collection.GetColor(0)
            ?? throw new InvalidOperationException("The teams collection has no colour 0.");
        // No fallback here: null means a badge without a flag, and the icon is shown instead.
        Flag = collection.GetFlag(metaData.BadgeFlag);
        BackgroundImage.Key = ArtKey(Background);
        IconImage.Key = ArtKey(Icon);
        FlagImage.Key = ArtKey(Flag);
        FlagImage.Active = Flag is not null;
        IconImage.Active = Flag is null && Icon is not null;
        IconImage.Tint = IconColor.Color;
        return Task.CompletedTask;
    }
}
