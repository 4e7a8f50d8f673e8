using System.Runtime.InteropServices;

namespace Kelbrine.Engine;

/// <summary>Throws small pictures. A particle's place follows from its age, so one that is not drawn costs almost nothing.</summary>
public class ParticleEmitter(ParticleSettings settings) : Drawable
{
    // A play grows no list: the room for as many particles as the settings keep in the air at once is taken when it first
    // plays, not when it is made, as most of those that a level makes for its items never play.
    private readonly List<Particle> _particles = [];
    private readonly List<(Matrix3x2 ToPixels, Rect Rect)> _placements = [];
    private RandomStream _random = new(Rng.Effects.Next());
    private float _clock;
    private float _emissionStart;
    private float _owed;
    private bool _isBurstDue;

    /// <summary>Raised when it has stopped emitting and its last particle is gone.</summary>
    public event Action? Stopped;

    public ParticleSettings Settings { get; set; } = settings;

    public bool PlaysOnEnable { get; init; }

    /// <summary>
    /// For one that is played again while the particles of its last plays are in the air, as the sparks of a counter that
    /// many things reach one after another: how many plays it makes room for when it first plays.
    /// </summary>
    public int Overlaps { get; init; } = 1;

    /// <summary>When set, every play throws the same particles.</summary>
    public int? Seed { get; set; }

    public bool IsEmitting { get; private set; }

    /// <summary>True while it emits or has particles left.</summary>
    public bool IsPlaying => IsEmitting || _particles.Count > 0;

    public int Count => _particles.Count;

    public void Play()
    {
        _random = Seed is { } seed ? new RandomStream((ulong)seed) : _random;
        Reserve();
        _particles.EnsureCapacity(_particles.Count + MostInTheAir(Settings));
        _clock = _particles.Count == 0 ? 0 : _clock;
        (IsEmitting, _isBurstDue, _emissionStart, _owed) = (true, true, _clock + Settings.Delay, 0);
    }

    /// <summary>Stops emitting; the particles in the air live on unless they are cleared.</summary>
    public void Stop(bool clear = false)
    {
        IsEmitting = false;
        if (clear)
        {
            _particles.Clear();
        }
    }

    public void Emit(int count)
    {
        Reserve();
        var (settings, frame) = (Settings, count > 0 ? WorldMatrix : default);
        for (var i = 0; i < count; i++)
        {
            var direction = Maths.Direction(settings.Direction.Draw(ref _random));
            var scatter = new Vector2(_random.NextFloat() - 0.5f, _random.NextFloat() - 0.5f) * settings.Area;
            _particles.Add(new Particle(
                Art.Get(settings.Art[_random.Range(0, settings.Art.Count)]),
                settings.Colors[_random.Range(0, settings.Colors.Count)],
                frame,
                Start: scatter + direction * settings.Radius.Draw(ref _random),
                Velocity: direction * settings.Speed.Draw(ref _random),
                Birth: _clock,
                settings.Lifetime.Draw(ref _random),
                settings.Size.Draw(ref _random),
                settings.Rotation.Draw(ref _random),
                settings.Spin.Draw(ref _random)));
        }
    }

    protected override void OnEnable()
    {
        if (PlaysOnEnable)
        {
            Play();
        }
    }

    protected override void OnDisable() => Stop(clear: true);

    protected override void OnUpdate()
    {
        if (!IsPlaying)
        {
            return;
        }

        _clock += Time.Delta;
        EmitWhatIsDue();
        var kept = 0;
        var particles = CollectionsMarshal.AsSpan(_particles);
        for (var i = 0; i < particles.Length; i++)
        {
            if (_clock < particles[i].Birth + particles[i].Lifetime && kept++ != i)
            {
                particles[kept - 1] = particles[i];
            }
        }

        _particles.RemoveRange(kept, particles.Length - kept);
        if (!IsPlaying)
        {
            Stopped?.Invoke();
        }
    }

    protected internal override Rect Describe(in DrawContext context, ref HashCode look)
    {
        _placements.Clear();

        // One that shows nothing looks the same from frame to frame, until its first particle comes.
        if (_particles.Count == 0)
        {
            return Rect.Empty;
        }

        look.Add(Renderer.Frame);
        var bounds = Rect.Empty;
        foreach (ref readonly var particle in CollectionsMarshal.AsSpan(_particles))
        {
            var (matrix, rect) = Place(particle, context);
            _placements.Add((matrix, rect));
            bounds = bounds.Union(rect.Transform(matrix));
        }

        return bounds;
    }

    protected internal override void Draw(in DrawContext context)
    {
        for (var i = 0; i < _placements.Count; i++)
        {
            ref readonly var particle = ref CollectionsMarshal.AsSpan(_particles)[i];
            var (matrix, rect) = _placements[i];
            var fade = Settings.AlphaOverLife.Evaluate((_clock - particle.Birth) / particle.Lifetime);
            var color = particle.Color * Tint * Rgba.White.WithAlpha(context.Alpha * fade);
            if (rect.Width > 0 && color.A > 0)
            {
                particle.Art.Draw(context with { Matrix = matrix }, rect, new ImageLook(color, Settings.Blend));
            }
        }
    }

    private (Matrix3x2 ToPixels, Rect Rect) Place(in Particle particle, in DrawContext context)
    {
        var (settings, age) = (Settings, _clock - particle.Birth);
        var slowdown = MathF.Exp(-settings.Drag * age);
        var fall = new Vector2(0, -settings.Gravity * age);
        var heading = settings.FacesMotion ? Maths.Angle(particle.Velocity * slowdown + fall) : 0;
        var placement = Matrix3x2.CreateRotation(float.DegreesToRadians(heading + particle.Rotation + particle.Spin * age));
        placement.Translation =
            particle.Start + particle.Velocity * (settings.Drag > 0 ? (1 - slowdown) / settings.Drag : age) + fall * age / 2;
        var size = particle.Art.Size / particle.Art.Size.X * particle.Size * settings.SizeOverLife.Evaluate(age / particle.Lifetime);
        return (placement * (settings.FollowsEmitter ? context.Matrix : particle.Frame * context.View), Rect.Around(Vector2.Zero, size));
    }

    private void EmitWhatIsDue()
    {
        if (!IsEmitting || _clock < _emissionStart)
        {
            return;
        }

        _owed += Settings.Rate * Time.Delta + (_isBurstDue ? Settings.Burst : 0);
        _isBurstDue = false;
        Emit((int)_owed);
        _owed %= 1;
        IsEmitting = Settings.Rate > 0 && _clock < _emissionStart + Settings.Duration;
    }

    private void Reserve()
    {
        if (_particles.Capacity == 0)
        {
            _particles.Capacity = Math.Max(1, Overlaps) * MostInTheAir(Settings);
        }
    }

    // The burst and what the rate adds while the first of them still lives, with one for what the rate owes.
    private static int MostInTheAir(ParticleSettings settings)
    {
        const int Most = 256;
        var flow = settings.Rate > 0 ? MathF.Ceiling(settings.Rate * MathF.Min(settings.Duration, settings.Lifetime.Max)) : 0;
        return (int)MathF.Min(Most, settings.Burst + flow + 1);
    }

    private readonly record struct Particle(
        Art Art, Rgba Color, Matrix3x2 Frame, Vector2 Start, Vector2 Velocity, float Birth, float Lifetime, float Size,
        float Rotation, float Spin);
}
