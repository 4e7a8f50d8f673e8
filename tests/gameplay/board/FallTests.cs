namespace Kelbrine.Gameplay.Tests;

public sealed class FallTests
{
    private static readonly string[] Legend = ["c=crate", "n=purple + net"];

    [Theory]
    [InlineData("r/g/b/././.", "./././r/g/b")]
    [InlineData("r/g/-/-/./.", "././-/-/r/g")] // through a void
    [InlineData("r/g/-/.", "./r/-/g")] // but never to rest in one
    [InlineData("r/#/.", "r/#/.")]
    [InlineData(".r./.c./..#", ".../.x./r.#")] // round a crate
    [InlineData(".r./.c.", ".../rx.")] // to the left first
    [InlineData(".r./cc.", ".../xxr")]
    [InlineData("cr/.c", "xr/.x")] // not between two solid items
    [InlineData("cr/.#", "xr/.#")] // nor between one and a wall
    [InlineData("cr/.g", "x./rg")]
    [InlineData("r/n/.", "r/x/.")] // a cage holds its cube, and what is above it
    public void ItemsFallAsFarAsTheyCan(string before, string after)
    {
        using var level = TestLevel.Start(before, Legend);
        level.Settle();
        level.AssertBoard(after);
    }
}
