/*
 * Checks the tutorials that ship in the content files, not invented ones. One test takes each
 * level file whose text holds "tutorials", looks up its panel texts, and then lets TutorialGuide
 * play the steps on a seeded level. The other looks up the texts of the campaign's dynamic steps.
 * Both rely on AssertTextsExist, which compares keys with the English text file.
 */
using Kelbrine.Playtest;
using Kelbrine.Tutorials;
using Newtonsoft.Json.Linq;

namespace Kelbrine.Gameplay.Tests;

public sealed class TutorialContentTests
{
    private const string TextFile = "texts/en/tutorials.json";

    public static TheoryData<string> TeachingLevels =>
    [
        .. Content.List(LevelFiles.Folder, "*.json", recursive: true)
            .Where(path => Content.ReadText(path).Contains("\"tutorials\"")),
    ];

    [Theory]
    [MemberData(nameof(TeachingLevels))]
    public void EveryStepOfALevelCanBeFollowedWhateverTheRandomCubes(string path)
    {
        var file = LevelFile.Parse(Content.ReadText(path), path);
        var steps = file.ToLevel(path).Tutorials.StaticTutorials;
        AssertTextsExist(steps.SelectMany(step => step.TutorialOptions).SelectMany(option => option.TutorialPartPositionPairs));
        // The final assertion expects a step with a tap, fire, swipe or combine to cost one move,
        // and a step with none of these to cost nothing.
        var moves = file.Tutorials.Count(step => (step.Tap ?? step.Fire ?? step.Swipe ?? step.Combine) is not null);

        for (var seed = 1; seed <= (steps.Count > 1 ? 3 : 1); seed++)
        {
            using var level = TestLevel.Start(file, seed, shuffles: true);
            var shown = level.Record<TutorialShown>();
            // The condition does the playing: each poll lets the guide follow a waiting step, and
            // the run ends once there was nothing to follow and no static step is left.
            level.Host.RunUntil(() => !TutorialGuide.TryFollow(level) && !level.Tutorials.HasStaticTutorialLeft);
            level.AssertFree();
            Assert.Equal((steps.Count, file.Moves - moves, GameState.Playing), (shown.Count, level.Moves, level.Session.State));
        }
    }

    [Fact]
    public void TheCampaignHasEveryKindOfDynamicStepWithItsText()
    {
        var entries = GlobalDynamicTutorialsList.Load().GlobalDynamicTutorials
            .Single(holder => holder is { CollectionName: "DefaultLevelCollection", TestGroup: "Default" })
            .DynamicTutorialLevelWrapper;
        Assert.Equal(6, entries.DistinctBy(entry => entry.Tutorial.GetType()).Count());
        AssertTextsExist(entries.SelectMany(entry => entry.Tutorial.NonBoardTutorialParts));
    }

    private static void AssertTextsExist(IEnumerable<TutorialPartPositionPair> parts)
    {
        var texts = JObject.Parse(Content.ReadText(TextFile));
        Assert.All(
            parts.Where(part => part.TutorialPart == TutorialParts.Panel),
            panel => Assert.True(texts.ContainsKey(panel.LocalizationKey), $"{TextFile} lacks \"{panel.LocalizationKey}\"."));
    }
}
