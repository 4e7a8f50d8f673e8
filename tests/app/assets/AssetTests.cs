/*
 * Loads, instantiates and releases assets through AddressableWrapper and reads the resulting
 * reference counts back from AssetRegistry. A test creates its HeadlessHost first, registers
 * assets under a key or a type name, and then drives the asynchronous calls with the host, since
 * their waits run on its clock. The registry, the wrapper and Stage are reached through statics,
 * so the set-up belongs after the host exists. The private classes at the end play the parts
 * around the wrapper: a node that notes its injection, a scene that notes its disposal, a delivery
 * that fails and a manager that counts errors.
 */
using Autofac;
using Kelbrine.Foundation;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.App.Tests;

public sealed class AssetTests
{
    private static AssetRegistry Assets => AssetRegistry.Instance;

    [Fact]
    public void An_asset_is_shared_while_it_is_held_and_made_again_after_its_last_release()
    {
        using var host = new HeadlessHost();
        // The factory makes a new list per call, so comparing references tells a shared asset from
        // one that was made again.
        Assets.Add("table", () => new List<int>());

        var (first, second) = (Load(), Load());
        // Two loads hold the list, so this release takes the count from 2 to 1 and the next one
        // drops the asset.
        AddressableWrapper.ReleaseInstance(first);
        Assert.Equal(1, Assets.GetReferenceCount("table"));
        AddressableWrapper.ReleaseInstance(second);

        Assert.Same(first, second);
        Assert.NotSame(first, Load());
        // The load just above holds the key again, but as a list: existence depends on the
        // requested type as well as on the key.
        Assert.False(AddressableWrapper.AssetExists<Prefab>("table"));

        List<int>? Load() => host.Run(AddressableWrapper.LoadAssetAsync<List<int>>("table"));
    }

    [Fact]
    public void An_instance_is_injected_before_it_lives_and_counted_until_it_is_released_or_destroyed()
    {
        using var host = new HeadlessHost();
        Assets.AddPrefab<Greeter>();
        var builder = new ContainerBuilder();
        builder.RegisterInstance("hello");
        using var scope = builder.Build();
        var parent = Stage.Add(new Node());

        var released = host.Run(AddressableWrapper.InstantiateAssetAsync<Greeter>(nameof(Greeter), parent, resolver: scope))!;
        // A second instance, made without a resolver, stays under the parent so that the count is
        // 2 before the releases.
        host.Run(AddressableWrapper.InstantiateAssetAsync(nameof(Greeter), parent: parent));
        // The same instance twice, then a node that the wrapper did not create: just the first
        // release succeeds. Select is lazy, so the releases happen inside the assertion below, and
        // the count of 1 after it depends on that.
        Node[] releases = [released, released, parent];
        Assert.Equal([true, false, false], releases.Select(AddressableWrapper.ReleaseInstance));
        Assert.Equal(("hello", 1), (released.Said, Assets.GetReferenceCount(nameof(Greeter))));
        // Destroying the parent takes the remaining instance with it, which must bring the count
        // from 1 to 0 without a call to ReleaseInstance.
        parent.DestroyNow();

        Assert.Equal(0, Assets.GetReferenceCount(nameof(Greeter)));
    }

    [Fact]
    public void A_failed_download_gives_null_and_is_counted_while_other_failures_reach_the_caller()
    {
        using var host = new HeadlessHost();
        using var cancellation = new CancellationTokenSource();
        var remote = new Remote { ManagerState = ManagerState.Ready };
        AddressableWrapper.Instance.Inject(remote, remote);
        Assets.AddPrefab<Greeter>("far");
        Assets.Delivery = new Unreachable();

        Assert.Null(host.Run(AddressableWrapper.InstantiateAssetAsync("far")));
        Assert.Null(host.Run(AddressableWrapper.LoadRemoteAssetAsync<Prefab>("far", tryWaitUntilDownloaded: true)));
        Assert.Throws<KeyNotFoundException>(() => host.Run(AddressableWrapper.InstantiateAssetAsync("unknown")));
        // The load is started but not run, so the cancellation arrives before the one second that
        // Unreachable waits is over.
        var cancelled = AddressableWrapper.LoadAssetAsync<Prefab>("far", cancellation.Token);
        cancellation.Cancel();

        Assert.True(host.Run(cancelled.WasCancelled()));
        // Three calls for "far" ended without an asset, yet one error is expected in total, and
        // none of them may leave a reference behind.
        Assert.Equal((1, 0), (remote.Errors, Assets.GetReferenceCount("far")));
    }

    [Theory]
    [InlineData(ManagerState.Ready)]
    [InlineData(ManagerState.Failed)]
    public void Loads_wait_for_the_start_up_and_end_with_it_however_it_ends(ManagerState outcome)
    {
        using var host = new HeadlessHost { ThrowsOnUnhandled = false };
        // ManagerState keeps its default here, which the wrapper takes for a start-up still going
        // on: after a second the patient load is still waiting while the hasty one is done.
        var remote = new Remote();
        Assets.AddPrefab<Greeter>("near");
        AddressableWrapper.Instance.Inject(remote, remote);

        var patient = AddressableWrapper.LoadAssetAsync<Prefab>("near");
        var hasty = AddressableWrapper.LoadAssetAsync<Prefab>("near", waitInitialize: false);
        host.Advance(1);
        Assert.Equal((false, true), (patient.IsCompleted, hasty.IsCompletedSuccessfully));
        remote.ManagerState = outcome;
        // Waits for completion of either kind, because with Failed the load must end too, just not
        // successfully.
        host.RunUntil(() => patient.IsCompleted);

        Assert.Equal(outcome == ManagerState.Ready, patient.IsCompletedSuccessfully);
    }

    [Fact]
    public void Only_the_active_scene_takes_touches_and_unloading_disposes_it()
    {
        using var host = new HeadlessHost();
        Assets.AddPrefab<Room>();
        var first = Stage.Load(new Room());
        var instance = host.Run(AddressableWrapper.LoadSceneAdditive(nameof(Room)));
        var second = (Room)instance.Scene;
        Assert.False(second.IsLive);

        // Going live is not enough to take input: the first scene stays the active one until
        // ActiveScene is set.
        instance.Activate();
        Assert.Equal((false, true), (first.IgnoresInput, second.IgnoresInput));
        Stage.ActiveScene = second;
        Assert.Equal((true, false), (first.IgnoresInput, second.IgnoresInput));
        host.Run(AddressableWrapper.UnloadScene(instance));

        Assert.Equal((true, false), (second.WasDisposed, first.IgnoresInput));
    }

    private sealed class Greeter : Node
    {
        private string? _greeting;

        public string? Said { get; private set; }

        public void Inject(string greeting) => _greeting = greeting;

        /// <summary>
        /// Copies the greeting at creation, so Said is "hello" only if Inject ran earlier; a later
        /// injection would leave it null.
        /// </summary>
        protected override void OnCreate() => Said = _greeting;
    }

    private sealed class Room() : SceneController(nameof(Room))
    {
        public bool WasDisposed { get; private set; }

        public override void Dispose() => WasDisposed = true;
    }

    private sealed class Unreachable : InBuildDelivery
    {
        public override async Task DownloadAsync(AssetReference asset, IProgress<float>? progress, CancellationToken cancellation)
        {
            await Wait.Seconds(1, cancellation);
            throw new RemoteDownloadException("No answer from https://example.org/far");
        }
    }

    private sealed class Remote : IRemoteAssetManager, IRemoteAssetTelemetry
    {
        public ManagerState ManagerState { get; set; }

        public bool IsCore => true;

        public int Errors { get; private set; }

        public void AddRemoteAssetError() => Errors++;

        public Task<bool> RequestRemoteAsset(AssetReference asset, bool tryWaitUntilDownloaded, CancellationToken cancellation) =>
            Task.FromResult(false);

        /// <summary>
        /// RequestRemoteAsset answers false, so a call that names a fetched asset would be wrong
        /// and fails the test.
        /// </summary>
        public void SetDisplayName(AssetReference asset, string name) => Assert.Fail("Nothing was fetched.");
    }
}
