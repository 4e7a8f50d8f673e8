/*
 * Compares every use of one feature by another, as Rooms.All lists them, with the shared set and
 * the allow-list in MetaRooms. A use passes when its target is shared or its key is listed. The
 * lists are checked in turn, so that entries that are stale, redundant or without a reason fail,
 * and so do unknown shared names.
 */
namespace Kelbrine.Architecture.Tests;

/// <summary>The features of `meta` use each other only where <see cref="MetaRooms"/> says so.</summary>
public sealed class MetaRoomTests
{
    [Fact]
    public void EveryUseOfAnotherFeatureIsSharedOrAllowed()
    {
        // Only the target's being shared excuses a use: Shop is shared, yet "Shop -> Account"
        // needs its entry because Account is not.
        var unexplained = Rooms.All
            .Where(reference => !MetaRooms.Shared.Contains(reference.TargetArea) && !MetaRooms.Allowed.ContainsKey(MetaRooms.Key(reference)))
            .GroupBy(MetaRooms.Key)
            .Select(group => $"{group.Key} ({string.Join(", ", group.Select(reference => reference.Target).Distinct())})")
            .Order(StringComparer.Ordinal)
            .ToList();

        Assert.True(unexplained.Count == 0, "These features of meta use another that is not shared:\n" + string.Join("\n", unexplained));
    }

    [Fact]
    public void TheAllowListNamesOnlyWhatIsStillThereWithItsReason()
    {
        var edges = Rooms.All.Select(MetaRooms.Key).ToHashSet();
        var stale = MetaRooms.Allowed.Keys.Where(key => !edges.Contains(key)).Order(StringComparer.Ordinal).ToList();
        // Skips the three characters of the arrow to reach the target: in "Ads -> Account" it
        // starts at 4, so the name is read from 7.
        var shared = MetaRooms.Allowed.Keys.Where(key => MetaRooms.Shared.Contains(key[(key.IndexOf("-> ", StringComparison.Ordinal) + 3)..])).ToList();
        var unreasoned = MetaRooms.Allowed.Where(entry => string.IsNullOrWhiteSpace(entry.Value)).Select(entry => entry.Key).ToList();

        Assert.True(stale.Count == 0, "No longer needed on the allow-list:\n" + string.Join("\n", stale));
        Assert.True(shared.Count == 0, "A shared feature needs no entry:\n" + string.Join("\n", shared));
        Assert.True(unreasoned.Count == 0, "An entry without its reason:\n" + string.Join("\n", unreasoned));
    }

    /// <summary>Every shared feature is one of today's: a misspelt name would share nothing and fail nothing.</summary>
    [Fact]
    public void TheSharedFeaturesExist()
    {
        // Both ends count, so a feature is known if it uses another or is used by one.
        var features = Rooms.All.SelectMany(reference => new[] { reference.SourceArea, reference.TargetArea }).ToHashSet();
        var unknown = MetaRooms.Shared.Where(feature => !features.Contains(feature)).ToList();
        Assert.True(unknown.Count == 0, "No such feature in meta:\n" + string.Join("\n", unknown));
    }
}
