using Quorvane.Platform.Clans;

namespace Kelbrine.Foundation;

/// <summary>Tests of clan values.</summary>
public static class ClanExtensions
{
    /// <summary>A team value that names a team, unlike the empty value that stands for none.</summary>
    public static bool IsDefined(this Clan clan) => !string.IsNullOrWhiteSpace(clan.Id);
}
