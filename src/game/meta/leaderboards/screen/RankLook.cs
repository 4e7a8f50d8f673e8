using System.Globalization;
using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Meta.Leaderboards;

/// <summary>What both kinds of board line show of a place: a medal for the first three, a badge with the number for the rest.</summary>
public static class RankLook
{
    /// <summary>The badge at index 0 is the generic one; the rank's own is shown where there is one.</summary>
    public static int BadgeIndexOf(int rank, int badges) => rank != 0 && rank < badges ? rank : 0;

    public static Node[] Badges(Node face, float x)
    {
        Node[] badges =
        [
            face.Add(Sprite.Icon("leaderboards/badge", 92).Pinned(Anchor.Left, x, 0)),
            face.Add(Sprite.Icon("events/rank-1", 92).Pinned(Anchor.Left, x, 0)),
            face.Add(Sprite.Icon("events/rank-2", 92).Pinned(Anchor.Left, x, 0)),
            face.Add(Sprite.Icon("events/rank-3", 92).Pinned(Anchor.Left, x, 0)),
        ];
        return badges;
    }

    public static void Show(Node[] badges, Node[]? borders, int rank)
    {
        var shown = BadgeIndexOf(rank, badges.Length);
        for (var i = 0; i < badges.Length; i++)
        {
            badges[i].Active = i == shown;
            if (borders is not null && i < borders.Length)
            {
                borders[i].Active = i == shown;
            }
        }
    }

    public static string FormatReward(ResourceData reward) =>
        reward.Type.IsUnlimitedResourceType()
            ? (reward.Type == ResourceType.UnlimitedLife ? "" : "∞ ") + ResourceItemView.FormatAmount(reward)
            : reward.Type.IsChestType() ? "x1" : reward.Value.ToString("N0", CultureInfo.InvariantCulture);
}

/// <summary>
/// The icon of a line's reward. A load that ends after the line was filled for another row, or destroyed, gives its
/// icon straight back, so a reused line never shows the reward of the row it showed before.
/// </summary>
public sealed class RewardIcon(Sprite icon)
{
    private Art? _loadedAsset;
    private int _fill;

    public Sprite Icon => icon;

    public async Task Load(ResourceType type, CancellationToken token)
    {
        Release();
        var fill = ++_fill;
        Art? art;
        try
        {
            art = await AddressableWrapper.LoadAssetAsync<Art>(
                AddressableWrapper.TextureHolder?.GetResourceTypeAssetReferenceAtlasedSprite(type) ?? type.IconKey(), token);
        }
        catch (OperationCanceledException)
        {
            return;
        }

        if (token.IsCancellationRequested || fill != _fill)
        {
            AddressableWrapper.ReleaseInstance(art);
            return;
        }

        (_loadedAsset, icon.Art) = (art, art);
    }

    /// <summary>Gives back the icon shown, and forgets any load still under way.</summary>
    public void Release()
    {
        _fill++;
        if (_loadedAsset is not null)
        {
            AddressableWrapper.ReleaseInstance(_loadedAsset);
            (_loadedAsset, icon.Art) = (null, null);
        }
    }
}
