/*
 * Checks the life of pooled nodes: warming up, taking, returning and disposing. The tests share
 * one key and the PoolManager singleton, and each starts a HeadlessHost of its own before touching
 * the pool. Scene changes and steps of the host then show which nodes the pool keeps alive.
 */
using Kelbrine.Services;

namespace Kelbrine.App.Tests;

public sealed class PoolManagerTests
{
    private const PoolKey Key = PoolKey.Tooltip;

    private static PoolManager Pools => PoolManager.Instance;

    [Fact]
    public void A_warm_pool_hands_out_its_nodes_newest_first_and_survives_a_scene_change()
    {
        using var host = new HeadlessHost();
        AssetRegistry.Instance.AddPrefab("Bubble", () => new Node());
        Stage.Load(new Scene("First"));

        host.Run(Pools.InitPool(Key, default, "Bubble", defaultCapacity: 2, preWarm: true, awaitWarmup: true));
        Stage.Load(new Scene("Second"));
        Node[] taken = [Pools.GetGameObject(Key), Pools.GetGameObject(Key), Pools.GetGameObject(Key)];

        Assert.Equal(3, Time.Frame);
        // The two warmed nodes come back last in, first out; the third request finds the pool
        // empty and makes Bubble-3. The warmed ones were made under the first scene, so their
        // being live shows that the scene did not own them.
        Assert.Equal(["Bubble-2", "Bubble-1", "Bubble-3"], taken.Select(node => node.Name));
        Assert.All(taken, node => Assert.True(node.IsLive));
    }

    [Fact]
    public void Returned_nodes_rest_up_to_the_limit_and_cannot_be_returned_twice()
    {
        using var host = new HeadlessHost();
        Pools.InitPool(Key, () => new Node(), maxCapacity: 1);
        // Only kept is placed on the stage, so the check below also shows that returning a node
        // moves it back under the pool's own node.
        var (kept, spare) = (Stage.Add(Pools.GetGameObject(Key)), Pools.GetGameObject(Key));

        Pools.ReleaseObject(Key, kept);
        // The single resting place is already taken by kept, so spare is destroyed; the step lets
        // that destruction finish.
        Pools.ReleaseObject(Key, spare);
        host.Step();

        Assert.Equal((Pools.Node, false, false), (kept.Parent, kept.Active, spare.IsAlive()));
        Assert.Throws<InvalidOperationException>(() => Pools.ReleaseObject(Key, kept));
    }

    [Fact]
    public void A_node_that_is_returned_while_its_scene_is_destroyed_is_never_handed_out_again()
    {
        using var host = new HeadlessHost();
        Pools.InitPool(Key, () => new Node());
        var doomed = Stage.Load(new Scene("First")).Add(Pools.GetGameObject(Key));
        // The callback runs while the node is being destroyed. If the pool took it back, the next
        // request would hand out a dead node.
        doomed.DestroyToken.Register(() => PoolManager.SafeReleaseObject(Key, doomed));

        Stage.Load(new Scene("Second"));

        Assert.True(Pools.GetGameObject(Key).IsLive);
    }

    [Fact]
    public void Disposing_a_pool_ends_its_warm_up_releases_its_prefab_and_leaves_taken_nodes_alone()
    {
        using var host = new HeadlessHost();
        AssetRegistry.Instance.AddPrefab("Bubble", () => new Node());
        // Without awaitWarmup the call returns while the nine nodes are still being made, so the
        // pool is disposed in the middle of its warm-up.
        host.Run(Pools.InitPool(Key, default, "Bubble", defaultCapacity: 9, preWarm: true));
        var taken = Pools.GetGameObject(Key);
        host.Advance(0.05);

        Pools.DisposePool(Key);
        host.Advance(0.05);

        // The taken node still hangs under the pool's node, as taking it did not move it. Being
        // alone there shows that resting nodes are gone and that no late one was added.
        Assert.Equal([taken], Pools.Node.Children);
        Assert.Equal(0, AssetRegistry.Instance.GetReferenceCount("Bubble"));
        Assert.False(PoolManager.SafeReleaseObject(Key, taken));
    }
}
