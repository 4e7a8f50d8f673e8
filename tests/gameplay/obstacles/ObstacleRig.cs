using Kelbrine.Config;

namespace Kelbrine.Gameplay.Tests;

/// <summary>Deals single hits to a test level, the way specials and boosters do.</summary>
internal static class ObstacleRig
{
    public static TestLevel Start(string rows, string[] legend, params (GoalType Goal, int Count)[] goals) =>
        TestLevel.Start(TestLevel.File(rows, legend).Wanting(goals));

    /// <summary>Adds goals. The one that is out of reach stays, so the level never ends.</summary>
    public static LevelFile Wanting(this LevelFile file, params (GoalType Goal, int Count)[] goals) => file with
    {
        Goals = file.Goals.Concat(goals.Select(goal => KeyValuePair.Create($"{goal.Goal}", goal.Count))).ToDictionary(),
    };

    extension(TestLevel level)
    {
        public void Deal(Damage damage) => level.System<IDamagingSystem>().AtomicDamage(damage);

        /// <summary>Each hit is an action of its own, and all land in this frame.</summary>
        public void Hammer(int x, int y, int times = 1)
        {
            for (var i = 0; i < times; i++)
            {
                level.Deal(new Damage(Damage.GetId(), DamageType.HammerBooster, level.Board[x, y]));
            }
        }

        public int HealthAt(int x, int y) => level.ItemAt(x, y)!.GameplayObjectComponent.CurrentHealth;

        public int Collected(GoalType goal) =>
            level.System<IGoalSystem>().GetLevelGoals().SingleOrDefault(entry => entry.Id == goal)?.CollectedCount ?? 0;

        public int Count(ObjectIDs id) => level.Board.Sum(cell => cell.AllItems.Count(item => item.ObjectID == id));
    }
}
