/*
 * Checks shuffling, weighted and prioritised choice, random selection, rotation and comparison of
 * lists, typed dictionary reads, an object pool and a linked list that reuses its links. Tests
 * that draw random elements first open a HeadlessHost; the purely deterministic ones run without
 * it. Random results are judged by sets, counts and wide ranges, so no exact sequence is expected.
 * The nested Choice record feeds one number to both the weight and the priority tests.
 */
namespace Kelbrine.Foundation.Tests;

public sealed class CollectionTests
{
    [Fact]
    public void Shuffles_reach_every_order_and_a_seed_repeats_one()
    {
        using var host = new HeadlessHost();

        // Three letters have 3! = 6 orders; if they are equally likely, 200 shuffles miss one with
        // a chance of about 1 in 10^15.
        Assert.Equal(6, Enumerable.Range(0, 200).Select(_ => Shuffled("abc", list => list.Shuffle())).Distinct().Count());
        Assert.Equal(Shuffled("abcdefgh", list => list.Shuffle(7)), Shuffled("abcdefgh", list => list.Shuffle(7)));

        static string Shuffled(string letters, Action<List<char>> shuffle)
        {
            List<char> list = [.. letters];
            shuffle(list);
            return string.Concat(list);
        }
    }

    [Fact]
    public void Choices_follow_weights_and_priorities()
    {
        using var host = new HeadlessHost();
        Choice[] choices = [new(0), new(1), new(3), new(3, "too")];

        // The weights 0, 1 and 3 add up to 4, so the value 3 is expected in 3/4 of 2000 draws,
        // about 1500; the range below leaves 100 on either side.
        var drawn = Enumerable.Range(0, 2000).CountBy(_ => choices[..3].GetWeightedRandom()!.Value).ToDictionary();

        Assert.DoesNotContain(0, drawn.Keys);
        Assert.InRange(drawn[3], 1400, 1600);
        Assert.Null(choices[..1].GetWeightedRandom());
        // Both choices of priority 3 must come back in list order; their differing notes keep the
        // records unequal, so one cannot pass for the other.
        Assert.Equal(choices[2..], choices.GetMostPrioritised());
        // The filter applies before the maximum is sought: it leaves 0 and 1, and 1 wins although
        // 3 is higher.
        Assert.Equal([choices[1]], choices.GetMostPrioritised(choice => choice.Value < 3));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(5, 5)]
    [InlineData(9, 5)]
    public void Random_selections_take_distinct_elements(int asked, int given)
    {
        using var host = new HeadlessHost();
        List<int> list = [1, 2, 3, 4, 5];

        var sampled = list.GetRandomElementsAlternative(asked);

        Assert.Equal((given, given), (list.GetRandomElements(asked).Distinct().Count(), sampled.Distinct().Count()));
        // The sampled elements keep the order of the list; when more is asked than the list holds,
        // as with 9 of 5, the order is left open.
        Assert.True(asked > list.Count || sampled.SequenceEqual(sampled.Order()));
    }

    [Fact]
    public void Lists_rotate_and_compare_without_regard_to_order()
    {
        List<int> list = [1, 2, 3, 4];
        List<int>? none = null;

        Assert.Equal([2, 3, 4, 1], list.ShiftLeft(1));
        // Starting again from 1, 2, 3, 4 shows that ShiftLeft returned a new sequence and left the
        // list alone.
        Assert.Equal([4, 1, 2, 3], list.ShiftRight(1));
        Assert.Equal(list, list.ShiftRight(0));
        Assert.True(list.IsSame(list.ShiftLeft(2)));
        Assert.Equal((true, false, true), (none.IsSame(null), none.IsSame([]), none.IsSame([], isNullAndEmptySame: true)));
    }

    [Fact]
    public void Typed_reads_fall_back_on_the_default()
    {
        Dictionary<string, string> map = new() { ["bad"] = "12x", ["flag"] = "TRUE", ["ratio"] = "1.5" };

        // The unparsable "12x" and the missing key give the defaults, while "TRUE" is read
        // whatever its case.
        Assert.Equal(
            (5, true, 1.5f, "none"),
            (map.TryGetParsed("bad", 5), map.TryGetParsed("flag", false),
                map.TryGetParsed("ratio", 0f), map.TryGetParsed("?", "none")));
    }

    [Fact]
    public void A_pool_hands_back_what_was_returned_and_grows_fourfold()
    {
        var pool = new AutoPool<object>(3);
        var taken = Enumerable.Range(0, 4).Select(_ => pool.Get()).ToList();

        pool.Release(taken[0]);

        // The fourth Get finds the capacity of 3 used up and raises it to 3 * 4 = 12.
        Assert.Equal((12, 4), (pool.CurrentCapacity, taken.Distinct().Count()));
        Assert.Same(taken[0], pool.Get());
    }

    [Fact]
    public void A_recycled_list_keeps_its_order_and_reuses_its_links()
    {
        var list = new RecycledLinkedList<char>(0);
        var links = "abcd".Select(list.Add).ToList();
        var capacity = list.Capacity;

        // One link is removed by reference and one by value; adding two items afterwards must
        // leave the capacity as it was, because the freed links are used again.
        list.Remove(links[0]);
        list.Remove('c');
        list.Add('e');
        list.Add('f');

        var text = "";
        // The count ends the walk, so the test does not depend on what the last link points to.
        for (var link = list.Head; text.Length < list.Count; link = link.Next!)
        {
            text += link.Item;
        }

        Assert.Equal(("bdef", capacity), (text, list.Capacity));
    }

    private sealed record Choice(int Value, string Note = "") : IWeighted, IPrioritised
    {
        public int GetWeight() => Value;

        public int GetPriority() => Value;
    }
}
