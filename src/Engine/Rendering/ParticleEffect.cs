/*
 * Simulates sprites in a list that Play, Update and Draw share. Play emits the burst at once and
 * starts the steady rate, which Update continues until the duration ends or Stop is called. Update
 * also ages, moves and removes particles, even when emission has stopped, and Draw only reads the
 * result. Positions are offsets from the object, so moving it carries the particles in flight
 * along.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A particle emitter simulated on the frame clock: a burst and/or a steady rate of sprites that fly out,
/// fall, shrink and fade. Drawn in the world at the object's position.
/// </summary>
public sealed class ParticleEffect : Component, IDrawable
{
    private readonly List<Particle> _particles = [];
    /// <summary>
    /// Fraction of a particle still owed by the steady rate, carried between frames.
    /// </summary>
    private float _emitAccumulator;
    private float _elapsed;

    public Sprite? Sprite { get; set; }

    public int Burst { get; set; } = 40;

    public float RatePerSecond { get; set; }

    /// <summary>How long the emitter emits after Play; it stops by itself unless it loops.</summary>
    public float Duration { get; set; } = 1f;

    public bool Loop { get; set; }

    /// <summary>
    /// X is the shortest and Y the longest life in seconds; Speed, AngleRange and StartSize hold
    /// their ranges likewise.
    /// </summary>
    public Vector2 Lifetime { get; set; } = new(0.8f, 1.6f);

    public Vector2 Speed { get; set; } = new(300f, 900f);

    /// <summary>Emission angles in degrees (0 = right, 90 = up).</summary>
    public Vector2 AngleRange { get; set; } = new(30f, 150f);

    public float Gravity { get; set; } = -1200f;

    public Vector2 StartSize { get; set; } = new(20f, 48f);

    public float EndSizeFactor { get; set; } = 0.3f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    public float SpinDegreesPerSecond { get; set; } = 180f;

    /// <summary>Spread of the emission point around the object, in canvas units.</summary>
    public Vector2 EmitArea { get; set; }

    public int MaxParticles { get; set; } = 400;

    public bool IsPlaying { get; private set; }

    public int ParticleCount => _particles.Count;

    /// <summary>
    /// Restarts the timing but keeps particles in flight, which count towards MaxParticles. Looping
    /// does not repeat the burst.
    /// </summary>
    public void Play()
    {
        IsPlaying = true;
        _elapsed = 0f;
        _emitAccumulator = 0f;
        for (int i = 0; i < Burst; i++)
        {
            Emit();
        }
    }

    /// <summary>Stops emitting; particles in flight finish their lives.</summary>
    public void Stop() => IsPlaying = false;

    public void Clear() => _particles.Clear();

    protected internal override void Update()
    {
        float dt = Runtime.Clock.DeltaTime;
        if (IsPlaying)
        {
            _elapsed += dt;
            _emitAccumulator += RatePerSecond * dt;
            // At 30 per second and a 1/60 s frame, 0.5 is added each time, so one particle appears
            // every second frame; a long frame emits several.
            while (_emitAccumulator >= 1f)
            {
                _emitAccumulator -= 1f;
                Emit();
            }

            if (!Loop && _elapsed >= Duration)
            {
                IsPlaying = false;
            }
        }

        // Runs backwards because RemoveAt shifts later items down, which would make a forward loop
        // skip one.
        for (int i = _particles.Count - 1; i >= 0; i--)
        {
            Particle p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _particles.RemoveAt(i);
                continue;
            }

            p.Velocity += new Vector2(0f, Gravity * dt);
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            // Particle is a struct, so p is a copy and its changes are lost unless stored back.
            _particles[i] = p;
        }
    }

    public void Draw(DrawContext context)
    {
        if (_particles.Count == 0)
        {
            return;
        }

        Vector3 origin = Transform.Position;
        foreach (Particle p in _particles)
        {
            // Update removes particles once Age reaches Life, so t runs from 0 to just under 1.
            // Halfway, with EndSizeFactor 0.3, a size of 40 is drawn as 40 × 0.65 = 26.
            float t = p.Age / p.Life;
            float size = p.Size * float.Lerp(1f, EndSizeFactor, t);
            Color color = Color.Lerp(StartColor, EndColor, t);
            Vector2 centre = new(origin.X + p.Position.X, origin.Y + p.Position.Y);
            float radians = p.Rotation * MathF.PI / 180f;
            var axisX = new Vector2(MathF.Cos(radians), MathF.Sin(radians)) * (size / 2f);
            // The half-width axis turned a quarter turn anticlockwise, which keeps the quad square
            // at any rotation.
            var axisY = new Vector2(-axisX.Y, axisX.X);
            Span<Vector2> corners =
            [
                context.ToCanvas(new Vector3(centre - axisX + axisY, 0)),
                context.ToCanvas(new Vector3(centre + axisX + axisY, 0)),
                context.ToCanvas(new Vector3(centre + axisX - axisY, 0)),
                context.ToCanvas(new Vector3(centre - axisX - axisY, 0)),
            ];
            context.Renderer.DrawQuad(Sprite?.Texture, Sprite?.Rect ?? default, corners, color);
        }
    }

    private void Emit()
    {
        // At the limit the particle is dropped, not postponed, since the caller has already
        // deducted it from the accumulator.
        if (_particles.Count >= MaxParticles)
        {
            return;
        }

        Platform.GameRandom random = Runtime.Random;
        float angle = random.Range(AngleRange.X, AngleRange.Y) * MathF.PI / 180f;
        float speed = random.Range(Speed.X, Speed.Y);
        // EmitArea is a full extent: a width of 100 places particles from -50 to 50 around the
        // object.
        _particles.Add(new Particle
        {
            Position = new Vector2(random.Range(-EmitArea.X, EmitArea.X) / 2f, random.Range(-EmitArea.Y, EmitArea.Y) / 2f),
            Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
            Life = random.Range(Lifetime.X, Lifetime.Y),
            Size = random.Range(StartSize.X, StartSize.Y),
            Spin = random.Range(-SpinDegreesPerSecond, SpinDegreesPerSecond),
            Rotation = random.Range(0f, 360f),
        });
    }

    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Life;
        public float Size;
        public float Rotation;
        public float Spin;
    }
}
