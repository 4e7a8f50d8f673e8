/*
 * Checks the life of a Manager: waiting for dependencies, setting up, reaching a final state,
 * saving and being disposed. The nested Probe is a manager whose dependencies, work and outcome
 * are set by the test, and which counts the calls its base class makes. Start launches managers
 * without awaiting them, and the host then advances time until the waits are over. State changes
 * are observed through Broker messages or read from the managers themselves.
 */
using static Kelbrine.Foundation.ManagerState;

namespace Kelbrine.Foundation.Tests;

public sealed class ManagerTests
{
    [Fact]
    public void Managers_start_in_dependency_order_whatever_order_they_are_started_in()
    {
        using var host = new HeadlessHost();
        List<(IManager, ManagerState)> changes = [];
        Broker.Subscribe<ManagerStateChange>(change => changes.Add((change.Manager, change.NewState)));
        var root = new Probe();
        var middle = new Probe { Required = [root] };
        var leaf = new Probe { Required = [middle, root] };

        // The order is the reverse of the dependencies. The leaf and the middle one have to wait,
        // while the root has nothing to wait for and goes straight to Initializing; its Ready
        // releases the middle one, and that one the leaf.
        Start(leaf, middle, root);

        Assert.Equal(
            [
                (leaf, WaitingDependencies), (middle, WaitingDependencies), (root, Initializing), (root, Ready),
                (middle, Initializing), (middle, Ready), (leaf, Initializing), (leaf, Ready),
            ],
            changes);
        // Becoming ready brings one save, although nothing has been disposed yet.
        Assert.All([root, middle, leaf], manager => Assert.Equal((1, 1), (manager.Starts, manager.Saves)));
    }

    [Theory]
    [InlineData(Failed)]
    [InlineData(Disabled)]
    public void A_required_manager_that_is_not_ready_fails_its_dependants_and_an_optional_one_only_delays(ManagerState outcome)
    {
        using var host = new HeadlessHost();
        var broken = new Probe { Outcome = outcome };
        var slow = new Probe { Work = token => Wait.Seconds(1, token) };
        var needy = new Probe { Required = [broken, slow] };
        var further = new Probe { Required = [needy] };
        var relaxed = new Probe { Optional = [broken, further] };
        IManager[] all = [broken, slow, needy, further, relaxed];
        Start(relaxed, further, needy, slow, broken);

        // One requirement has already ended badly, yet the manager keeps waiting until the slow
        // one is finished too.
        Assert.Equal(WaitingDependencies, needy.ManagerState);
        // With no time to run, the answer is already false: WhenAllReady gives up as soon as one
        // manager cannot become ready.
        Assert.False(host.Run(all.WhenAllReady(), limitSeconds: 0));
        // Failure passes down the chain from needy to further, while relaxed becomes ready because
        // its dependencies are optional.
        Assert.Equal([outcome, Ready, DependenciesFailed, DependenciesFailed, Ready], host.Run(all.WhenAllInTerminalState()));
        Assert.Equal(0, needy.Starts + further.Starts);
    }

    [Fact]
    public void A_set_up_that_throws_is_reported_and_ends_the_wait_of_its_dependants()
    {
        using var host = new HeadlessHost { ThrowsOnUnhandled = false };
        var broken = new Probe { Work = _ => throw new IOException("no disk") };
        var needy = new Probe { Required = [broken] };

        Start(needy, broken);

        // The exception becomes the state Failed. Without that final state the dependant would
        // wait for ever.
        Assert.Equal((Failed, DependenciesFailed), (broken.ManagerState, needy.ManagerState));
        Assert.Single(host.LogEntries, entry => entry.Exception is IOException);
    }

    [Fact]
    public void A_final_state_cannot_be_left()
    {
        using var host = new HeadlessHost();
        var manager = new Probe();
        Start(manager);

        // Setting the same final state again is accepted; moving to a different one throws.
        manager.Force(Ready);
        var error = Assert.Throws<InvalidOperationException>(() => manager.Force(Failed));

        Assert.Equal("Cannot change terminal state from Ready to Failed", error.Message);
    }

    [Fact]
    public void Disposing_saves_only_a_ready_manager_cancels_its_work_and_stops_its_messages()
    {
        using var host = new HeadlessHost();
        var (ready, busy) = (new Probe(), new Probe { Work = token => Wait.Seconds(1, token) });
        Start(ready, busy);
        Broker.Publish(new ApplicationPause(true, 0));

        // The second Dispose of the ready manager adds nothing: one save came with Ready and one
        // with the first Dispose.
        Array.ForEach([ready, ready, busy], manager => manager.Dispose());
        Broker.Publish(new ApplicationPause(false, 0));
        // Two seconds outlast the one-second work, so a busy manager that had not been cancelled
        // would have become ready by now.
        host.Advance(2);

        Assert.Equal((2, 0), (ready.Saves, busy.Saves));
        Assert.Equal((Initializing, 1), (busy.ManagerState, busy.Pauses));
    }

    [Fact]
    public void Loading_metrics_count_whole_milliseconds_and_frames()
    {
        using var host = new HeadlessHost();
        var manager = new Probe { Work = token => Wait.Seconds(1.25, token) };
        Start(manager);
        // Durations that have no end yet are shown as -1.
        Assert.Equal("Probe,0,0,0,-1,0,-1,0.000,0,0,0,-1,0,-1,0", manager.GetLoadingMetrics());

        host.Run(manager.WaitUntilReady());

        // 1.25 seconds come out as 1250 ms and, at 60 frames per second, as 1.25 * 60 = 75 frames.
        Assert.Equal("Probe,0,0,0,1250,0,1250,1.250,0,0,0,75,0,75,75", manager.GetLoadingMetrics());
    }

    /// <summary>
    /// Each call runs up to its first real wait before the next manager starts, so the argument
    /// order is the starting order.
    /// </summary>
    private static void Start(params Manager[] managers) => Array.ForEach(managers, manager => manager.StartAsync().Forget());

    private sealed class Probe : Manager
    {
        public IManager[]? Required { get; init; }

        public IManager[]? Optional { get; init; }

        public ManagerState Outcome { get; init; } = Ready;

        public Func<CancellationToken, Task> Work { get; init; } = _ => Task.CompletedTask;

        public int Starts { get; private set; }

        public int Saves { get; private set; }

        public int Pauses { get; private set; }

        public override bool IsCore => true;

        /// <summary>
        /// Opens SetState to the tests, which need to ask for changes that a normal set-up would
        /// not make.
        /// </summary>
        public void Force(ManagerState state) => SetState(state);

        protected override IReadOnlyList<IManager>? GetDependencies() => Required;

        protected override IReadOnlyList<IManager>? GetOptionalDependencies() => Optional;

        protected override void SaveData() => Saves++;

        protected override void OnApplicationPause(ApplicationPause message) => Pauses++;

        protected override async Task Initialize(CancellationToken cancellation)
        {
            // Counted before the work, so a set-up that throws or is cancelled still counts as
            // started.
            Starts++;
            // If the work throws or is cancelled, no state is set here and the base class has to
            // deal with it.
            await Work(cancellation);
            if (Outcome == Ready)
            {
                SetReady();
            }
            else
            {
                SetState(Outcome);
            }
        }
    }
}
