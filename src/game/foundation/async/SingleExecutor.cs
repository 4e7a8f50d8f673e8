namespace Kelbrine.Foundation;

/// <summary>An action that runs at most once. Disposing runs it too, so it also serves as a clean-up handle.</summary>
public sealed class SingleExecutor(Action? action) : IDisposable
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

    void IDisposable.Dispose() => Run();
}
