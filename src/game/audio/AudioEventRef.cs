namespace Kelbrine.Audio;

/// <summary>A sound event chosen by a designer from the effects and the story's sounds.</summary>
public readonly record struct AudioEventRef(uint Value)
{
    public static List<(string Name, uint Value)> GetEvents() => AudioIds.List(typeof(SoundEffects), typeof(Episodes));
}

/// <summary>A sound event chosen by a designer from the story's sounds.</summary>
public readonly record struct EpisodesAudioEventRef(uint Value)
{
    public static List<(string Name, uint Value)> GetEvents() => AudioIds.List(typeof(Episodes));
}

/// <summary>Plays a sound each time its node is switched on.</summary>
public sealed class CustomAudioEvent(AudioEventRef audioEventRef) : Component
{
    protected override void OnEnable() => AudioManager.PlayFx(audioEventRef.Value);
}
