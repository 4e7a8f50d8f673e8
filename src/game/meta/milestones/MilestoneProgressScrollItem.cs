/*
 * Draws one row of the milestone ladder. The constructor settles the row's whole look by comparing
 * the milestone's index with the current one, and nothing here updates it later, so a change of
 * state takes a new row. A tap on the reward publishes a message with the button's position and
 * the chest's contents, which spares the row from knowing who shows the tooltip.
 */
using Kelbrine.Config;
using Kelbrine.UI;

namespace Kelbrine.Meta.Milestones;

/// <summary>A row's reward has been tapped. Only a chest has contents to list.</summary>
public readonly record struct MilestoneProgressShowTooltip(Vector2 WorldPosition, List<ResourceData>? Rewards);

/// <summary>One rung of the ladder: its number on the tube, its reward, and whether it is collected, next or locked.</summary>
public sealed class MilestoneProgressScrollItem : Node
{
    public const float RowHeight = 180;

    private const float TubeX = -ScrollList.RowWidth / 2 + 56;
    private const float CardX = 60;

    private readonly KBRButton _openTooltipButton;
    private readonly List<ResourceData>? _chestContents;

    public MilestoneProgressScrollItem(MilestoneData milestone, int currentIndex, bool isLast, List<ResourceData>? chestContents)
    {
        // Indices count from 0: with a current index of 2, rows 0 and 1 are completed, row 2 is
        // current and row 3 is locked.
        var (isCompleted, isCurrent) = (milestone.Index < currentIndex, milestone.Index == currentIndex);
        (Size, _chestContents) = (new Vector2(ScrollList.RowWidth, RowHeight), chestContents);
        var shade = isCompleted || isCurrent ? KitColor.Green : KitColor.Grey;
        if (milestone.Index > 0)
        {
            // A full row long and centred half a row away, this piece of tube joins the badge to
            // that of the previous row, which row 0 does not have.
            Add(new Box(shade.Shades().Base).Sized(24, RowHeight).At(TubeX, -RowHeight / 2));
        }

        var badgeColor = isCompleted ? KitColor.Green : isCurrent ? KitColor.Red : KitColor.Blue;
        Add(new Badge(badgeColor) { Text = $"{milestone.Index + 1}" }).Scaled(1.6f).At(TubeX, 0);

        var card = Add(new Sprite("ui/card", ScrollList.RowWidth - 2 * CardX, RowHeight - 16).At(CardX, 0));
        var rewardX = isLast ? -120 : 0;
        card.Tint = isCompleted ? Rgba.Hex(0xD9F5C8) : isCurrent || isLast ? Rgba.Hex(0xFFE9A8) : Rgba.White;
        if (isCurrent || (isLast && !isCompleted))
        {
            card.Add(Pictures.Rays(176).At(rewardX, 0));
        }

        var reward = new ResourceItemView(128);
        // Only the first reward is drawn, and a milestone with an empty list would throw here.
        reward.SetData(milestone.Rewards[0]);
        _openTooltipButton = card.Add(Buttons.Around(reward).Named("OpenTooltipButton").At(rewardX, 6));
        _openTooltipButton.Clicked += OpenTooltip;

        card.Add(Texts.Heading(isLast ? "milestones.grandReward" : null, 160, 104).At(40, 0));
        if (!isCurrent)
        {
            card.Add(Sprite.Icon(isCompleted ? "icons/tick-green" : "icons/lock", 80).At(168, 4));
        }
    }

    public void OpenTooltip() =>
        Broker.Publish(new MilestoneProgressShowTooltip(_openTooltipButton.WorldPosition, _chestContents));
}
