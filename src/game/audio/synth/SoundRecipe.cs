namespace Kelbrine.Audio;

/// <summary>The tone of a layer.</summary>
public enum Timbre
{
    Sine,

    /// <summary>Soft and hollow.</summary>
    Triangle,

    /// <summary>A struck wooden bar.</summary>
    Marimba,

    /// <summary>A struck piece of glass or metal.</summary>
    Bell,

    /// <summary>A string that loses its brightness quickly.</summary>
    Pluck,

    /// <summary>Noise in a band around the note.</summary>
    Noise,
}

/// <summary>One instrument of a recipe, and the notes that it plays.</summary>
public sealed record SoundLayer
{
    public Timbre Timbre { get; init; }

    /// <summary>One word a step: a note such as "C5" or "F#3", a chord such as "C4+E4", or "." for a rest. "|" is ignored.</summary>
    public string Notes { get; init; } = "C5";

    /// <summary>Seconds from one step to the next.</summary>
    public float Step { get; init; } = 0.08f;

    public float Start { get; init; }

    public float Attack { get; init; } = 0.003f;

    /// <summary>Seconds until a note has died away.</summary>
    public float Length { get; init; } = 0.2f;

    /// <summary>Semitones that a note slides over its length.</summary>
    public float Glide { get; init; }

    /// <summary>Semitones of wobble, <see cref="VibratoRate"/> times a second.</summary>
    public float Vibrato { get; init; }

    public float VibratoRate { get; init; } = 7;

    /// <summary>How narrow the band of a noise is; about 1 is a hiss and 10 nearly a whistle.</summary>
    public float Resonance { get; init; } = 1;

    public float Gain { get; init; } = 1;
}

/// <summary>How one sound is made.</summary>
public sealed record SoundRecipe
{
    public required IReadOnlyList<SoundLayer> Layers { get; init; }

    /// <summary>Seconds. When set, each layer repeats to fill them and what rings over the end is heard at the start.</summary>
    public float Loop { get; init; }

    /// <summary>How loud the first of a few echoes is, from 0 to 1.</summary>
    public float Echo { get; init; }
}

/// <summary>How one event plays a recipe.</summary>
public sealed record SoundCue
{
    public required string Recipe { get; init; }

    /// <summary>Semitones.</summary>
    public float Pitch { get; init; }

    public float Volume { get; init; } = 0.4f;

    /// <summary>Up to this many semitones are added or taken at random, so that repeats do not grate.</summary>
    public float Vary { get; init; }

    /// <summary>Whether quick repeats walk up the scale.</summary>
    public bool Climbs { get; init; }

    /// <summary>Whether a burst of posts in one moment sounds bigger the more there are, rather than as one.</summary>
    public bool Grows { get; init; }

    /// <summary>An event, by name, that is posted when the sound has played out, such as music that it paused.</summary>
    public string? Then { get; init; }
}
