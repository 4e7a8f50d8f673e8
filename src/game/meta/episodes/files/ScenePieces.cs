namespace Kelbrine.Meta.Episodes;

/// <summary>The stage on which an episode's things stand, in the units of its drawings.</summary>
public static class EpisodeStage
{
    public static readonly Vector2 Size = new(1344, UiCanvas.Height);

    /// <summary>A point measured from the top left with y down, as an offset from the middle with y up.</summary>
    public static Vector2 FromMiddle(Vector2 point) => new(point.X - Size.X / 2, Size.Y / 2 - point.Y);
}

/// <summary>Builds the pictures of an entry and of its parts.</summary>
/// <param name="episode">Whose folder holds the pictures that name none.</param>
internal sealed class ScenePieces(string episode)
{
    /// <summary>
    /// The entry with its pivot at the origin. Its parts move by themselves; its own motion is the caller's to play.
    /// </summary>
    public Node Build(ItemEntry entry)
    {
        var piece = new Node(entry.Name ?? entry.Art ?? entry.Effect).Faded(entry.Alpha).Rotated(-entry.Rotation)
            .Scaled(entry.Flip ? -entry.Scale : entry.Scale, entry.Scale);
        var tint = entry.Tint ?? Rgba.White;
        AddParts(piece, entry.Parts.Where(part => part.Behind));
        if (entry.Art is { } art)
        {
            var picture = new Sprite(EpisodeFiles.ArtKey(episode, art)) { Tint = tint };
            piece.Size = picture.Size;
            var pivot = entry.Pivot / piece.Size ?? new Vector2(0.5f, 1);
            piece.Pivoted(pivot.X, 1 - pivot.Y).Add(picture);
        }

        if (entry.Effect is { } effect)
        {
            piece.Add(SceneEmitters.Named(effect, entry.Tint));
        }

        if (entry.Particles is { } particles)
        {
            piece.Add(new VolumeParticles(particles.Shape, particles.Box, particles.Count, particles.Size, tint));
        }

        AddParts(piece, entry.Parts.Where(part => !part.Behind));
        return piece;
    }

    /// <summary>Adds an entry at its point of the parent's picture, looping its motion.</summary>
    public Node AddPart(Node parent, ItemEntry entry)
    {
        var piece = parent.Add(Place(Build(entry), entry));
        if (entry.Idle is { } idle)
        {
            piece.AddComponent(new ClipPlayer { AutoPlay = SceneMotions.Idle(idle, piece, entry.Amount, entry.Period).Loop() });
        }

        return piece;
    }

    public static Node Place(Node node, ItemEntry entry) => node.Anchored(Anchor.TopLeft, entry.At.X, -entry.At.Y);

    private void AddParts(Node parent, IEnumerable<ItemEntry> parts)
    {
        foreach (var part in parts)
        {
            AddPart(parent, part);
        }
    }
}
