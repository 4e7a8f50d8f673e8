using SkiaSharp;

namespace Kelbrine.Playtest;

/// <summary>Something whose frames are timed. Every class here that derives from it is found by itself.</summary>
public abstract class BenchScenario : IDisposable
{
    /// <summary>The scenarios run in this order.</summary>
    public virtual int Order => 1;

    public abstract string Name { get; }

    /// <summary>False for frames that only set the scene up again; they are drawn but not counted.</summary>
    public virtual bool IsTimed => true;

    /// <summary>What the scenario has opened, its host first of all. It is disposed afterwards, last first.</summary>
    protected DisposableBag Opened { get; } = new();

    /// <summary>Starts a host and brings it to where the timing begins.</summary>
    public abstract HeadlessHost Start();

    /// <summary>Runs before each frame, untimed: the place to tap, or to set the scene up again.</summary>
    public virtual void Prepare(HeadlessHost host)
    {
    }

    public virtual void Update(HeadlessHost host) => host.Step();

    /// <summary>Answers whether anything was drawn; a frame that looks like the last is not shown, as in the game.</summary>
    public virtual bool Draw(SKCanvas canvas, bool keepsPicture) => Renderer.Draw(canvas, keepsPicture);

    /// <summary>What the last frame drew, to be shown; none for all of it.</summary>
    public virtual IReadOnlyList<SKRectI>? Changed => Renderer.Changed;

    public void Dispose()
    {
        Opened.Dispose();
        GC.SuppressFinalize(this);
    }

    protected T Own<T>(T resource)
        where T : IDisposable
    {
        Opened.Add(resource);
        return resource;
    }
}
