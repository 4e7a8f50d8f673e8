/*
 * Registers factories for the two boards' line roots and the art behind each resource type's icon
 * key, the key RankPopupLineRoot.LoadAsset falls back to when the texture holder gives none.
 */
using Kelbrine.Config;
using Kelbrine.Meta.Events.OneHour;
using Kelbrine.Meta.Events.Tournament;
using Kelbrine.Services;

namespace Kelbrine.Meta.Events;

/// <summary>The pooled rows of the events' boards, and the reward icons that a row loads for its place.</summary>
public sealed class EventRankAssets : IAssetSource
{
    public const string OneHourLeaderboardItemRoot = "OneHourLeaderboardItemRoot";
    public const string TournamentLeaderboardItemRoot = "TournamentLeaderboardItemRoot";

    public void Register(AssetRegistry assets)
    {
        assets.AddPrefab(OneHourLeaderboardItemRoot, () => new OneHourPopupLineRoot());
        assets.AddPrefab(TournamentLeaderboardItemRoot, () => new TournamentPopupLineRoot());
        // Resource types that share an icon key yield it once, compared by exact characters.
        foreach (var key in Enum.GetValues<ResourceType>().Select(type => type.IconKey()).Distinct(StringComparer.Ordinal))
        {
            // A key registered earlier, perhaps by another source, keeps its entry.
            if (!assets.Addresses.Contains(key))
            {
                assets.Add(key, () => Art.Get(key));
            }
        }
    }
}
