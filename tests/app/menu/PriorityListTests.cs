/*
 * Boots the game to the home screen, resolves the priority lists from the active scene's container
 * and fails if two members of one list declare the same number. Members are paired with their
 * priorities, grouped by number, and groups larger than one become lines of the final message.
 */
using Autofac;
using Kelbrine.Gameplay;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.Meta.MainMenu;
using Kelbrine.Playtest;
using Kelbrine.UI;

namespace Kelbrine.App.Tests;

/// <summary>
/// The open lists that features join each take their members in the order of a priority that the member declares: two
/// of one priority would take whatever order the registrations happen to have.
/// </summary>
public sealed class PriorityListTests
{
    [Fact]
    public void No_two_members_of_a_priority_list_share_a_priority()
    {
        using var driver = new GameDriver(new() { Level = 2, SkipsTutorials = true });
        new Player(driver.Boot()).GoHome();
        // The scope of the menu's scene is used because it sees its own registrations as well as
        // those of the scopes around it.
        var menu = ((SceneController)Stage.ActiveScene!).Scope!;

        // IEventPopupStep appears twice, since its steps are ordered by Priority in one case and
        // by DryRunPriority in another, and each order needs its own distinct numbers.
        var lists = new Dictionary<string, IEnumerable<(object Member, int Priority)>>
        {
            [nameof(LevelFeature)] = menu.Resolve<IEnumerable<LevelFeature>>().Select(member => ((object)member, member.Priority)),
            [nameof(ILevelStake)] = menu.Resolve<IEnumerable<ILevelStake>>().Select(member => ((object)member, member.Priority)),
            [nameof(ILevelRewardStep)] = menu.Resolve<IEnumerable<ILevelRewardStep>>().Select(member => ((object)member, member.Priority)),
            [nameof(IEventPopupStep)] = menu.Resolve<IEnumerable<IEventPopupStep>>().Select(member => ((object)member, member.Priority)),
            [nameof(IEventPopupStep.DryRunPriority)] =
                menu.Resolve<IEnumerable<IEventPopupStep>>().Select(member => ((object)member, member.DryRunPriority)),
        };

        // Faults are collected rather than asserted one by one, so a single run names all the
        // clashes.
        var faults = new List<string>();
        foreach (var (name, members) in lists)
        {
            var all = members.ToList();
            // A list with fewer than two members cannot hold a duplicate, so without this check a
            // lost registration would let the test pass without testing anything.
            if (all.Count < 2)
            {
                faults.Add($"{name}: only {all.Count} found in the menu's scope");
            }

            // Priorities 10, 20 and 20 give one fault, for 20. The type names are sorted ordinally
            // so that the message does not depend on the order of registration.
            faults.AddRange(all.GroupBy(member => member.Priority).Where(group => group.Count() > 1).Select(group =>
                $"{name} {group.Key}: {string.Join(", ", group.Select(member => member.Member.GetType().Name).Order(StringComparer.Ordinal))}"));
        }

        Assert.True(faults.Count == 0, "These share a priority:\n" + string.Join("\n", faults));
    }
}
