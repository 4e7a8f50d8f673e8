/*
 * Checks LockBin, which counts named holds, and TransactionController, which hands out tokens that
 * are later submitted or rolled back. Lock tests record the StateChanged event and compare it with
 * the holds that remain. Transaction tests pass four callbacks to Initialize, in the order
 * validate, commit, submit, rollback, and must do so before the first Commit. Some callbacks call
 * back into the controller, which shows what it holds at the moment they run.
 */
namespace Kelbrine.Foundation.Tests;

public sealed class LockAndTransactionTests
{
    [Fact]
    public void A_lock_counts_holds_and_announces_only_the_first_and_the_last()
    {
        var bin = new LockBin();
        List<bool> changes = [];
        bin.StateChanged += changes.Add;

        // "A" is held twice, so it must be released twice; the failed release of "C" takes nothing
        // away, and the bin opens with the last of the three.
        Array.ForEach(["A", "B", "A"], bin.Increase);
        Assert.Equal("A, B, A", bin.GetLocksAsString());
        Assert.Equal("C is not in the LockBin list", Assert.Throws<IndexOutOfRangeException>(() => bin.Decrease("C")).Message);
        Array.ForEach(["A", "B", "A"], bin.Decrease);

        Assert.Equal([true, false], changes);
    }

    [Fact]
    public void A_hold_outlives_a_forced_unlock_and_a_pooled_bin_comes_back_clean()
    {
        var bin = LockBin.Get();
        var changes = 0;
        bin.StateChanged += _ => changes++;
        // Leaving the block disposes the hold after the forced unlock, which must neither throw
        // nor disturb the bin.
        using (bin.Hold("A"))
        {
            bin.ForceUnlock();
        }

        bin.Increase("B");
        LockBin.Release(bin);
        Assert.Same(bin, LockBin.Get());
        bin.Increase("C");

        // The hold "B" was still there when the bin was released; finding "C" alone shows that
        // pooling dropped it.
        Assert.Equal(("C", 2), (bin.GetLocksAsString(), changes));
    }

    [Fact]
    public void A_token_is_finished_once_and_a_refused_change_uses_no_id()
    {
        List<string> calls = [];
        var controller = new TransactionController<int>();
        controller.Initialize(
            amount => amount > 0,
            token => calls.Add($"commit {token.Id} of {controller.GetCommitCount(_ => true)}"),
            token => calls.Add($"submit {token.Data}"),
            token => calls.Add($"rollback {token.Data} leaves {controller.GetCommitCount(_ => true)}"));

        // A refused change returns null before an id is taken, so the first accepted one still
        // gets id 0.
        Assert.Null(controller.Commit(0));
        var (first, second) = (controller.Commit(5)!, controller.Commit(7)!);
        bool[] results =
            [controller.Submit(first), controller.Rollback(first), controller.Rollback(second), controller.Submit(second)];

        Assert.Equal([true, false, true, false], results);
        // The counts show the order inside the controller: a token is already counted when its
        // commit callback runs, and already gone when its rollback callback runs.
        Assert.Equal(["commit 0 of 1", "commit 1 of 2", "submit 5", "rollback 7 leaves 0"], calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_controller_that_reuses_tokens_gives_a_finished_one_out_again_under_a_new_id_also_after_it_was_disposed(bool reuses)
    {
        var controller = new TransactionController<int>(reuses);
        controller.Initialize(_ => true, _ => { }, _ => { }, _ => { });
        var first = controller.Commit(5)!;
        controller.Rollback(first);
        controller.Dispose();
        controller.Initialize(_ => true, _ => { }, _ => { }, _ => { });

        var next = controller.Commit(7)!;

        // Ids start at 0 again after Dispose and Initialize. With reuse on, the old reference is
        // the new token, so code that kept it would now act on the new transaction.
        Assert.Equal((reuses, 0L, 7), (ReferenceEquals(first, next), next.Id, next.Data));
        Assert.True(controller.Rollback(next));
        Assert.False(controller.Rollback(next));
    }

    [Fact]
    public void Submitting_all_of_a_kind_leaves_what_its_callbacks_commit()
    {
        var controller = new TransactionController<int>();
        // Submitting 2 and 4 commits 20 and 40 from within the callback. Both are even and would
        // match the filter too, so only tokens present at the start may be submitted, or the call
        // would go on without end.
        controller.Initialize(_ => true, _ => { }, token => controller.Commit(token.Data * 10), _ => { });
        Array.ForEach([2, 3, 4], amount => controller.Commit(amount));

        controller.SubmitAllCommitted(amount => amount % 2 == 0);

        Assert.Equal([3, 20, 40], controller.GetCommittedData());
    }
}
