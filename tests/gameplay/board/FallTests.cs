namespace Kelbrine.Gameplay.Tests;

public sealed class FallTests
{
    [Theory]
    [InlineData("g/b/r/r", "./././g", 0, "./././.")]
    public void Placeholder(string a, string b, int c, string d)
    {
        using var level = TestLevel.Start(TestLevel.File("?????????/????-????/???---???/?????????/?????????/?#?????#?/???HB????/?????????/-???????-/--?????--") with { Spawners = [] });
        level.Settle();
        level.Host.Advance(4.3);
        level.Host.Screenshot("/tmp/wt/board-rest.png");
        for (var i = 0; i < 40; i++) { level.Tap(Rng.Range(0, 9), Rng.Range(0, 10)); if (level.Moves < 20) break; }
        level.Host.Advance(0.2);
        level.Host.Screenshot("/tmp/wt/board-fall.png");
        level.Settle();
        _ = (a, b, c, d);
    }
}
