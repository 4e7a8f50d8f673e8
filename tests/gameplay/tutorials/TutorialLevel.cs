using Autofac;
using Kelbrine.Foundation;
using Kelbrine.Playtest;
using Kelbrine.Tutorials;
using Newtonsoft.Json;

namespace Kelbrine.Gameplay.Tests;

/// <summary>Test levels with tutorials, and what to ask of them.</summary>
internal static class TutorialLevel
{
    /// <param name="rows">As for any test level.</param>
    /// <param name="steps">The entries of "tutorials", with single quotes.</param>
    /// <param name="dynamic">Whether the game's dynamic steps take part.</param>
    /// <param name="number">Decides which of the dynamic steps do.</param>
    public static TestLevel Start(string rows, string steps = "", bool dynamic = false, int number = 10) => TestLevel.Start(
        TestLevel.File(rows, "c=crate") with
        {
            Number = number,
            Tutorials = JsonConvert.DeserializeObject<List<TutorialStepFile>>($"[{steps}]")!,
        },
        register: builder => builder.RegisterInstance(dynamic ? GlobalDynamicTutorialsList.Load() : new()));

    extension(TestLevel level)
    {
        public TutorialSystem Tutorials => (TutorialSystem)level.System<ITutorialSystem>();

        public void UntilPrompt() => level.Host.RunUntil(() => level.AcceptsInput && TutorialGuide.IsWaiting, 10);

        public void Follow()
        {
            level.UntilPrompt();
            TutorialGuide.TryFollow(level.Host);
        }

        /// <summary>No step is running, and nothing that one holds or shows is left.</summary>
        public void AssertFree()
        {
            level.Host.Advance(4);
            level.Settle();
            Assert.False(level.Tutorials.TutorialInProgress);
            Assert.False(level.Tutorials.View!.Active);
            Assert.False(level.Scene.ZezurUIContainer.Mask.Active);
            Assert.Empty(BackButtonLockUtility.IsInputLocked.GetLocks());
            Assert.Null(level.System<IInputSystem>().HandleClickedFilter);
        }
    }
}
