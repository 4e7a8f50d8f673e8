using System.Security.Cryptography;
using System.Text;
using Kelbrine.Foundation;

namespace Kelbrine.Data;

/// <summary>The first layout.</summary>
public sealed class VersionPatcher_1_0_0 : IVersionPatch<SaveStorage>
{
    public Version Version { get; } = new(1, 0, 0);

    public void Migrate(ref SaveStorage document)
    {
        // There is no earlier layout to come from.
    }
}

/// <summary>The story's progress is kept by the order of the episodes, no longer by their ids.</summary>
public sealed class VersionPatcher_2_0_0 : IVersionPatch<SaveStorage>
{
    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<VersionPatcher_2_0_0>();

    // The order of the episodes with the ids 1 to 13.
    private static readonly int[] OrderById = [1, 2, 3, 8, 5, 6, 4, 7, 9, 10, 11, 12, 13];

    public Version Version { get; } = new(2, 0, 0);

    public void Migrate(ref SaveStorage document)
    {
        var story = document.Get<EpisodeStorage>();
        if (story.ActiveEpisodeId <= 0)
        {
            return;
        }

        var order = OrderById[story.ActiveEpisodeId - 1];
        story.ActiveEpisodeOrder = order;
        story.CompletedEpisodeOrder = story.CompletedEpisodes.ContainsKey(order) ? order : order - 1;
        story.ActiveEpisodeHash = EpisodeHashes.Of(order);
        Logger.Debug("Migrated episode storage to version 2.0.0");
    }
}

/// <summary>The count of helps given starts again from nothing.</summary>
public sealed class VersionPatcher_3_0_0 : IVersionPatch<SaveStorage>
{
    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<VersionPatcher_3_0_0>();

    public Version Version { get; } = new(3, 0, 0);

    public void Migrate(ref SaveStorage document)
    {
        document.Get<PlayerProfileStorage>().PlayerMetadata.HelpsGiven = 0;
        Logger.Debug("Migrated Save to version 3.0.0");
    }
}

/// <summary>The hashes by which saves know the episodes as they were first released.</summary>
public static class EpisodeHashes
{
    public static string Of(int order) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes($"episode-{order}")))[..32];
}
