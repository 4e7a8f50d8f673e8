namespace Kelbrine.Foundation;

/// <summary>An action that runs at most once and can be waited for.</summary>
public sealed class SingleExecutor(Action? action)
{
    public bool Executed { get; set; }

    public void Run()
    {
        if (!Executed)
        {
            Executed = true;
            action?.Invoke();
        }
    }

    public Task Wait(CancellationToken cancellation = default) => Engine.Wait.Until(() => Executed, cancellation);
}

/// <summary>Makes actions run only once.</summary>
public static class SingleExecutorExtensions
{
    public static Action RunOnce(this Action? action) => new SingleExecutor(action).Run;

    public static SingleExecutor GetSingleExecutor(this Action? action) => new(action);
}
