namespace Kelbrine.Gameplay;

/// <summary>Launches the bridges of one colour bomb one after another, colour by colour, and tells when all have faded.</summary>
/// <param name="parent">Where the bridges start.</param>
/// <param name="changeDelay">Seconds from one launch to the next.</param>
public sealed class ColorBombBridgeController(Node parent, float changeDelay) : IDisposable
{
    private const float ColorChangePause = 0.35f;

    private readonly List<ColorBombBridge> _queue = [];
    private readonly Dictionary<IContainerView, ColorBombBridge> _bridges = [];
    private readonly CancellationTokenSource _lifetime = new();
    private bool _isCompleted;

    public void Add(IContainerView target, Color color, Action? onBridging, Action? onBridged)
    {
        var bridge = ColorBombBridge.Create();
        bridge.Init(parent, target, color, onBridging, onBridged);
        _bridges.Add(target, bridge);

        var lastOfColor = _queue.FindLastIndex(queued => queued.Color == color);
        _queue.Insert(lastOfColor < 0 || lastOfColor == _queue.Count - 1 ? _queue.Count : lastOfColor, bridge);
    }

    public void Remove(IContainerView target)
    {
        if (_bridges.Remove(target, out var bridge))
        {
            _queue.Remove(bridge);
            bridge.Dispose();
        }
    }

    /// <summary>Launches the bridges, also those added meanwhile, and ends when none is left. Disposal cancels it.</summary>
    public async Task Begin()
    {
        Launch(_lifetime.Token).Forget();

        // The caller resumes in the very poll that finds none left, so that no bridge can be added in between.
        await Wait.Until(() => _bridges.Count == 0, _lifetime.Token);
        _isCompleted = true;
    }

    public int GetColorCount() => _queue.DistinctBy(bridge => bridge.Color).Count();

    public void Dispose()
    {
        _lifetime.Cancel();
        _queue.Clear();
        foreach (var bridge in _bridges.Values)
        {
            bridge.Dispose();
        }

        _bridges.Clear();
    }

    private async Task Launch(CancellationToken token)
    {
        var color = _queue.FirstOrDefault()?.Color;
        var pausesLeft = GetColorCount();
        var cadence = new Cadence(changeDelay);
        while (!_isCompleted)
        {
            if (_queue.Count == 0)
            {
                await Wait.NextFrame(token);
                cadence.Restart();
                continue;
            }

            await cadence.Next(token);
            if (_queue is [var next, ..] && next.Color != color && pausesLeft-- > 0)
            {
                color = next.Color;
                await Wait.Seconds(ColorChangePause, token);
                cadence.Restart();
            }

            // Read again: the bridge that was first may have been removed during the wait.
            if (_queue is [var bridge, ..])
            {
                _queue.RemoveAt(0);
                bridge.Connect(() => Remove(bridge.Target)).Forget();
            }
        }
    }
}
