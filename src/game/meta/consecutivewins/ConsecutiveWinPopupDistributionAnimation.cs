using Kelbrine.Config;
using Kelbrine.Gameplay;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Meta.ConsecutiveWins;

/// <summary>An item in the bowl, and the kind of special item that it stands for.</summary>
public sealed record ConsecutiveWinAwardEntry(SIDistributable Kind, Node Target);

/// <summary>The dog with the bowl of one tier, who slides in from below and out again.</summary>
public sealed class ConsecutiveWinPopupDistributionAnimation : Node
{
    private const float HiddenY = -520;
    private const float ShownY = 250;

    private readonly Node _treats = new("Treats");
    private readonly List<ConsecutiveWinAwardEntry> _items = [];

    public ConsecutiveWinPopupDistributionAnimation(int tier, bool hasSuperCT)
    {
        var isVertical = SIDistributableExtensions.CheckNextLineDirection() == SIDistributableExtensions.Direction.Vertical;
        (SIDistributable Kind, string Art)[] treats =
        [
            (SIDistributable.LevelLineBreaker, isVertical ? "specials/rocket-vertical" : "specials/rocket-horizontal"),
            (SIDistributable.LevelBomb, "specials/dynamite"),
            (SIDistributable.LevelColorBomb, hasSuperCT ? ResourceType.SuperColorTwist.IconKey() : "specials/color-bomb"),
        ];
        for (var i = 0; i < tier; i++)
        {
            var offset = i - (tier - 1) / 2f;
            var treat = _treats.Add(Sprite.Icon(treats[i].Art, 136).At(offset * 96, 76));
            treat.Rotation = (i == 0 && isVertical ? 90 : 0) - offset * 14;
            _items.Add(new(treats[i].Kind, treat));
        }

        this.Anchored(Anchor.Bottom, 0, HiddenY).With(
            Pictures.Rays(760).At(0, 120),
            Sprite.Icon("streak/dog", 400).At(0, 230),
            new Sprite($"streak/bowl-{tier}-back", 384, 240),
            _treats,
            new Sprite($"streak/bowl-{tier}", 384, 240));
    }

    public Tween Enter() => new Sequence()
        .Append(this.MoveYTo(ShownY, 0.35f).Eased(Ease.OutBack))
        .Append(this.PunchRotation(5, 0.3f));

    public Tween Leave() => this.MoveYTo(HiddenY, 0.25f).Eased(Ease.InBack);

    /// <summary>Takes an item out of the bowl. For a kind that is not, or no longer, in it, something unseen jumps.</summary>
    public Node GetSIDistributable(SIDistributable kind)
    {
        if (_items.Find(item => item.Kind == kind) is not { } entry)
        {
            return _treats.Add(new Node("Unseen"));
        }

        _items.Remove(entry);
        return entry.Target;
    }
}
