/*
 * Checks that an animator's integer parameter picks by index which one of ten areas is live, and
 * that the switch happens in the next frame.
 */
namespace Kelbrine.Engine.Tests;

public sealed class AreaSwitchTests : EngineTest
{
    [Fact]
    public void An_integer_parameter_leaves_exactly_its_own_area_live()
    {
        using var host = new HeadlessHost();
        var areas = Enumerable.Range(0, 10).Select(index => new Node($"area {index}")).ToArray();
        var screen = Stage.Add(new Node().With(areas));
        var animator = screen.AddComponent(new Animator().State("Idle").SwitchesAreas("State", areas));
        host.Step();
        Assert.Equal(["area 0"], LiveAreas());

        // Of two values set within one frame the last counts, so 2 then 7 shows area 7. The
        // indexes run from 0 to 9, so 10 shows none.
        foreach (var (values, shown) in new (int[], string[])[] { ([5], ["area 5"]), ([9], ["area 9"]), ([2, 7], ["area 7"]), ([10], []), ([-1, 3], ["area 3"]) })
        {
            foreach (var value in values)
            {
                animator.SetInt("State", value);
            }

            Assert.NotEqual(shown, LiveAreas());
            host.Step();
            Assert.Equal(shown, LiveAreas());
        }

        string[] LiveAreas() => [.. areas.Where(area => area.IsLive).Select(area => area.Name)];
    }
}
