namespace Kelbrine.Meta.Episodes;

/// <summary>The player has closed the preview of an episode.</summary>
public sealed record EpisodePreviewEnd;
