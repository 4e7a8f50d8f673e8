namespace Kelbrine.Meta.Episodes;

/// <summary>A stretch of time in which things of a scene act.</summary>
/// <param name="seconds">The least length; it grows to hold its last clip.</param>
public sealed class Timeline(float seconds, IReadOnlyList<TimelineTrack> tracks)
{
    public IReadOnlyList<TimelineTrack> Tracks => tracks;

    public float Duration { get; } = tracks.SelectMany(track => track.Clips).Select(clip => clip.End).Append(seconds).Max();
}

/// <summary>The clips that one node plays.</summary>
public class TimelineTrack
{
    public TimelineTrack(string name, Node? binding, params TimelineClip[] clips)
    {
        (Name, Binding, Clips) = (name, binding, clips);

        // The token that a gesture hands on as it ends is made with the scene, not in a frame of an idle clip.
        _ = binding?.DestroyToken;
    }

    public string Name { get; }

    public Node? Binding { get; }

    public TimelineClip[] Clips { get; }
}

/// <summary>Something that happens from one time of a timeline until another.</summary>
public abstract class TimelineClip(float start, float duration)
{
    public float Start => start;

    public float Duration => duration;

    public float End => start + duration;

    public bool IsRunning { get; private set; }

    internal void Evaluate(float time, Node? binding)
    {
        if (time < start || time >= End)
        {
            Leave(binding);
            return;
        }

        var isFirstFrame = !IsRunning;
        IsRunning = true;
        if (isFirstFrame)
        {
            OnFirstFrame(binding);
        }
    }

    internal void Leave(Node? binding)
    {
        if (IsRunning)
        {
            IsRunning = false;
            OnStop(binding);
        }
    }

    protected abstract void OnFirstFrame(Node? binding);

    protected virtual void OnStop(Node? binding)
    {
    }
}

/// <summary>Has an item that is on show play a motion, and then go back to its idle.</summary>
public sealed class GestureClip(float start, float duration, Action play) : TimelineClip(start, duration)
{
    protected override void OnFirstFrame(Node? binding)
    {
        if (binding is { IsLive: true })
        {
            play();
        }
    }

    protected override void OnStop(Node? binding) => binding?.Get<BaseEpisodeSceneItem>()?.SetDefault(binding.DestroyToken);
}

/// <summary>Plays one timeline at a time.</summary>
public sealed class PlayableDirector : Component
{
    private float _time;

    public Timeline? PlayableAsset { get; private set; }

    public void Play(Timeline timeline)
    {
        Stop();
        (PlayableAsset, _time) = (timeline, 0);
    }

    public void Stop()
    {
        Evaluate(float.PositiveInfinity);
        PlayableAsset = null;
    }

    protected override void OnUpdate() => Evaluate(_time += Time.Delta);

    private void Evaluate(float time)
    {
        var tracks = PlayableAsset?.Tracks;
        for (var i = 0; i < tracks?.Count; i++)
        {
            foreach (var clip in tracks[i].Clips)
            {
                clip.Evaluate(time, tracks[i].Binding);
            }
        }
    }
}
