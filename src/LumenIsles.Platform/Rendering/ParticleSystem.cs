/*
 * Keeps living particles packed at the front of a fixed array, where Alive exposes them. Each
 * frame step first spawns what the emission rate has earned, then ages, moves and drops particles
 * in one pass, so new ones already take that frame's step. Play and Stop only switch the emission;
 * particles in flight live out their time.
 */
using System.Numerics;

namespace LumenIsles.Platform;

/// <summary>A small pool of glowing points that fly out from the object and fade over their lifetime.</summary>
public sealed class ParticleSystem : Component
{
    public const int Capacity = 256;

    public Color StartColor = Color.White;
    public float StartSize = 0.5f;
    public float StartSpeed = 3f;
    public float Lifetime = 1f;
    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate = 10f;
    public bool PlayOnStart;

    private readonly Particle[] _particles = new Particle[Capacity];
    private float _emitDebt;

    public bool IsPlaying { get; private set; }

    public int AliveCount { get; private set; }

    /// <summary>
    /// A view onto the pool itself, so a later Emit or frame step changes what it shows.
    /// </summary>
    public ReadOnlySpan<Particle> Alive => _particles.AsSpan(0, AliveCount);

    public void Play() => IsPlaying = true;

    public void Stop() => IsPlaying = false;

    /// <summary>Spawns <paramref name="count"/> particles at once.</summary>
    public void Emit(int count)
    {
        var rng = Engine.Random;
        Vector3 origin = Transform.Position;
        // Once the pool is full, the rest of the request is dropped, not queued.
        for (int i = 0; i < count && AliveCount < Capacity; i++)
        {
            // The sideways part has length 1 and the upward part is below 1, so particles leave
            // level or rising at less than 45 degrees.
            float a = (float)(rng.NextDouble() * Math.PI * 2), up = (float)rng.NextDouble();
            var dir = Vector3.Normalize(new Vector3(MathF.Cos(a), up, MathF.Sin(a)));
            _particles[AliveCount++] = new Particle(origin, dir * StartSpeed, 0f, Lifetime, StartSize, StartColor);
        }
    }

    protected internal override void OnEnable() => Engine.Renderables.Particles.Add(this);

    protected internal override void OnDisable() => Engine.Renderables.Particles.Remove(this);

    protected internal override void OnStart()
    {
        if (PlayOnStart) Play();
    }

    protected internal override void OnUpdate()
    {
        float dt = Engine.Time.DeltaTime;
        if (IsPlaying)
        {
            // Carries fractions between frames: at rate 10 and 0.016 s, each frame adds 0.16, so
            // the seventh reaches 1.12, spawns one and keeps 0.12.
            _emitDebt += EmissionRate * dt;
            int n = (int)_emitDebt;
            _emitDebt -= n;
            if (n > 0) Emit(n);
        }
        // Survivors slide down over the dead in order; w never passes i, so no unread particle is
        // overwritten.
        int w = 0;
        for (int i = 0; i < AliveCount; i++)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Position += p.Velocity * dt;
            _particles[w++] = p;
        }
        AliveCount = w;
    }
}

/// <summary>One particle of a <see cref="ParticleSystem"/>.</summary>
public struct Particle(Vector3 position, Vector3 velocity, float age, float lifetime, float size, Color color)
{
    public Vector3 Position = position;
    public Vector3 Velocity = velocity;
    public float Age = age;
    public float Lifetime = lifetime;
    public float Size = size;
    public Color Color = color;

    /// <summary>Colour with alpha fading out over the lifetime.</summary>
    public readonly Color Current => Color.WithAlpha(Color.A * (1f - Age / Lifetime));
}
