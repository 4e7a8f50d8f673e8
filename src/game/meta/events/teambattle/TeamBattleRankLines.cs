using System.Globalization;
using Kelbrine.Foundation;
using Kelbrine.Meta.Leaderboards;
using Kelbrine.Meta.Teams;
using Kelbrine.UI;

namespace Kelbrine.Meta.Events.TeamBattle;

/// <summary>One place on a board of the team battle: its medal or number, the name, the points and the place's reward.</summary>
public sealed class TeamBattleLine : Row
{
    public const float Height = 112;
    private const float NameWidth = 300;
    private const float SmallestNameSize = 30;
    private const float RewardIconSide = 52;

    private readonly Sprite _medal = Sprite.Icon(null, 88);
    private readonly KBRText _place = Texts.Outlined(width: 88, height: 64, size: 36);
    private readonly KBRText _name = Texts.Styled(TextStyles.Heading.AlignedLeft() with { Size = 36 }, width: NameWidth, height: 52);
    private readonly KBRText _points = Texts.Styled(TextStyles.Caption.AlignedLeft(), width: NameWidth, height: 40);
    private readonly ResourceItemView _reward = new(80);

    public TeamBattleLine(
        string id, string name, int rank, int points, bool isOwn, RankReward? reward, string pointsKey, TeamBadgeComponent? badge = null)
        : base(12)
    {
        (Id, DisplayName, Points) = (id, name, points);
        Padding = new Insets(16, 4, 16, 8);
        Alignment = Anchor.Left;
        this.Sized(ScrollList.RowWidth, Height);
        Add(new Sprite(isOwn ? "events/card-own" : "ui/card") { IgnoresLayout = true }.Stretched());
        Add(new Node("Place").Sized(88, 88).With(_medal, _place));
        // The name and points take what the place, the badge and the reward leave of the row, with the row's gaps.
        var room = ScrollList.RowWidth - Padding.Left - Padding.Right - 88 - _reward.Size.X - (3 * Spacing);
        if (badge is not null)
        {
            Add(badge);
            room -= badge.Size.X + Spacing;
        }

        _name.Size = _name.Size with { X = room };
        _points.Size = _points.Size with { X = room };

        Add(new Column(0) { Alignment = Anchor.Left }.With(_name, _points));
        Add(new Spring());
        Add(_reward);

        // The prize's picture stands over its amount, which is as wide as a count of coins, so the two never meet.
        _reward.Icon.Sized(RewardIconSide, RewardIconSide).Anchored(Anchor.Top, 0, -RewardIconSide / 2);
        _medal.Key = rank is >= 1 and <= 3 ? $"events/rank-{rank}" : null;
        _place.Text = rank.ToString(CultureInfo.InvariantCulture);
        _place.Active = rank is < 1 or > 3;
        // A long name shrinks no smaller than body text, to be read at a glance, and is then cut short with an ellipsis
        // as on the other boards.
        _name.Wraps = false;
        _name.SetPlayerTextCut(name, SmallestNameSize / _name.Style.Size);
        _points.SetWithLocalization(pointsKey, points.ToFormattedString());
        _reward.Visible = reward is { Rewards.Count: > 0 };
        if (reward is { Rewards: [var first, ..] })
        {
            _reward.SetData(first, isPrefixActive: false);
        }
    }

    public string Id { get; }

    /// <summary>The row of a member of the team, at its place in the list.</summary>
    public static TeamBattleLine Of(LeaderboardPlayerData row, int position) =>
        new(row.UserId ?? "", row.Username ?? "", position, row.Contribution, row.IsMe, row.RankReward, "teambattle.points");

    public string DisplayName { get; }

    public int Points { get; }
}

/// <summary>The note under the player's own row while they have brought the team nothing yet.</summary>
public sealed class TeamBattleInfoLine : Row
{
    public TeamBattleInfoLine(LeaderboardPlayerData data)
        : base(12)
    {
        Data = data;
        Padding = new Insets(24, 4, 24, 4);
        this.Sized(ScrollList.RowWidth, 88);
        Add(Texts.Styled(TextStyles.Caption, "teambattle.rank.noContribution", width: ScrollList.RowWidth - 48, height: 80));
    }

    public LeaderboardPlayerData Data { get; }
}

/// <summary>A tab of the popup: its picture, bright while chosen, and its caption.</summary>
public sealed class TeamBattleTab : KBRButton
{
    private const float TabWidth = 300;
    private const float TabHeight = 88;

    private readonly Sprite _active = new Sprite("events/team-tab-active", TabWidth, TabHeight) { IgnoresLayout = true };
    private readonly Sprite _idle = new Sprite("events/team-tab", TabWidth, TabHeight) { IgnoresLayout = true };

    public TeamBattleTab(string key)
    {
        Size = new Vector2(TabWidth, TabHeight);
        Add(_idle);
        Add(_active);
        Caption = Add(Texts.Outlined(key, width: TabWidth - 24, height: 60, size: 36).Anchored(Anchor.Center, 0, -4));
    }

    public KBRText Caption { get; }

    public void SetActive(bool active, Rgba inactiveColor)
    {
        _active.Active = active;
        _idle.Active = !active;
        Caption.Tint = active ? Rgba.White : inactiveColor;
    }
}
