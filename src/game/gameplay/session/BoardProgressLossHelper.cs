using Kelbrine.Config;

namespace Kelbrine.Gameplay;

/// <summary>Words the warning of what giving up a level would lose.</summary>
public static class BoardProgressLossHelper
{
    public static string GetProgressLossItemText(string key) => $"<color=#cd0d1b>{Localizer.Localize(key).Text}</color>";

    /// <summary>Names the first two losses at most; empty when there is none.</summary>
    public static string GetProgressLossText(
        bool withSuperColorTwist, bool withConsecutiveWin, bool withOneHour, TargetObject milestoneObj, bool withWinStreak)
    {
        (bool IsAtStake, string Key)[] losses =
        [
            (withSuperColorTwist, "popup.progressLoss.superColorTwist"),
            (withConsecutiveWin, "popup.progressLoss.zevozeTreats"),
            (withOneHour, "popup.progressLoss.goldenTwists"),
            (milestoneObj == TargetObject.SpecialItemPlusBreaker, "popup.progressLoss.rockets"),
            (milestoneObj == TargetObject.CubeRed, "popup.progressLoss.redCubes"),
            (withWinStreak, "popup.progressLoss.winStreak"),
        ];

        return GetProgressLossText(losses.Where(loss => loss.IsAtStake).Select(loss => loss.Key));
    }

    /// <summary>Names the first two of the losses, given by the keys of their texts; empty when there is none.</summary>
    public static string GetProgressLossText(IEnumerable<string> lossKeys) =>
        lossKeys.Select(GetProgressLossItemText).ToList() switch
        {
            [] => "",
            [var only] => Localizer.Localize("popup.progressLoss.oneItem", only).Text,
            [var first, var second] => Localizer.Localize("popup.progressLoss.twoItem", first, second).Text,
            [var first, var second, ..] => Localizer.Localize("popup.progressLoss.otherItems", first, second).Text,
        };
}
