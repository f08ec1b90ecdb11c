using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;

namespace Crownhold.Engine.Rendering;

/// <summary>
/// A cloud of short-lived camera-facing sprites, simulated on the engine side (so it behaves the same
/// headless). One cycle lasts <see cref="duration"/> seconds: particles come at <see cref="rateOverTime"/>
/// per second plus the <see cref="bursts"/>; a looping effect repeats its cycle, a one-shot one stops
/// emitting after one and ends when its last particle dies.
/// </summary>
[ContentType]
public sealed class ParticleEffect : Component, IPooledComponent
{
    public bool playOnAwake = true;
    public bool looping = true;
    public float duration = 1f;
    public float rateOverTime = 10f;
    public ParticleBurst[] bursts = [];
    public float startLifetime = 1f;

    /// <summary>Each particle's lifetime varies by up to this fraction.</summary>
    public float lifetimeVariation;
    public float startSpeed = 2f;
    public float speedVariation;
    public float startSize = 0.3f;

    /// <summary>Size at the end of life as a multiple of the start size (linear in between).</summary>
    public float endSizeMultiplier = 1f;
    public Color startColor = Color.white;

    /// <summary>Multiplies the start colour over each particle's life.</summary>
    public Gradient colorOverLifetime = new();

    /// <summary>Multiples of the world's gravity (9.81 down).</summary>
    public float gravityModifier;

    /// <summary>Fraction of speed kept per second (1 keeps all).</summary>
    public float speedKeptPerSecond = 1f;
    public ParticleShape shape = ParticleShape.Cone;
    public float shapeAngle = 25f;
    public float shapeRadius = 0.2f;
    public Vector3 shapeBox = Vector3.One;
    public SimulationSpace simulationSpace = SimulationSpace.World;
    public BlendMode blend = BlendMode.Additive;
    public string sprite = "circle";
    public int maxParticles = 1000;

    private Particle[] particles = [];
    private int count;
    private float playbackTime;
    private float rateAccumulator;
    private bool playing;
    private bool emissionOn = true;
    private Rng? rng;

    internal int registryIndex = -1;

    /// <summary>Playing: emitting within its cycle, or still showing live particles.</summary>
    public bool isPlaying => playing || count > 0;

    /// <summary>Emitting new particles now.</summary>
    public bool isEmitting => playing && emissionOn;

    /// <summary>Turns emission on or off without touching live particles.</summary>
    public bool emissionEnabled
    {
        get => emissionOn;
        set => emissionOn = value;
    }

    public int particleCount => count;

    /// <summary>The live particles (read-only view for drawing and tests).</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    public Color ColorOf(in Particle p) => startColor * colorOverLifetime.Evaluate(p.normalizedAge);

    public float SizeOf(in Particle p) => p.size * Mathx.LerpUnclamped(1f, endSizeMultiplier, p.normalizedAge);

    /// <summary>A particle's world position.</summary>
    public Vector3 WorldPosition(in Particle p) => simulationSpace == SimulationSpace.World ? p.position : transform.TransformPoint(p.position);

    /// <summary>Starts a new cycle (live particles stay).</summary>
    public void Play()
    {
        playing = true;
        playbackTime = 0f;
        rateAccumulator = 0f;
        // Bursts at time 0 come at once, so a one-shot effect shows in the frame it is played.
        EmitBursts(-1f, 0f);
    }

    /// <summary>Stops emitting; with clear, removes the live particles too.</summary>
    public void Stop(bool clear = false)
    {
        playing = false;
        if (clear)
        {
            Clear();
        }
    }

    public void Clear() => count = 0;

    /// <summary>Emits particles at once, playing or not.</summary>
    public void Emit(int number)
    {
        for (int i = 0; i < number; i++)
        {
            Spawn();
        }
    }

    // The cap as it was when the effect woke (later changes of maxParticles do not apply).
    private int capacity = 1;

    protected override void Awake()
    {
        rng = new Rng((int)Rng.Shared.NextUInt());
        // The buffer grows to the cap as particles come: a 14-drop spurt need not carry room for a thousand.
        capacity = Math.Clamp(maxParticles, 1, 100_000);
        particles = new Particle[Math.Min(capacity, 32)];
    }

    /// <summary>Spawned again from a pool: a fresh random stream (drawn as a new copy draws it), the
    /// particle buffer kept.</summary>
    public void OnSpawnAgain()
    {
        // The same fresh stream a new effect would get, without a new object for every reuse.
        int seed = (int)Rng.Shared.NextUInt();
        if (rng is null)
        {
            rng = new Rng(seed);
        }
        else
        {
            rng.Reseed(seed);
        }

        emissionOn = true;
        count = 0;
    }

    protected override void OnEnable()
    {
        RenderWorld.Of()?.Add(this);
        if (playOnAwake && !playing)
        {
            Play();
        }
    }

    protected override void OnDisable()
    {
        RenderWorld.Of()?.Remove(this);
        playing = false;
        count = 0;
    }

    protected override void Update() => Simulate(Time.deltaTime);

    /// <summary>Advances the effect by dt seconds: ages and moves particles, then emits.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        var gravity = new Vector3(0f, -9.81f * gravityModifier * dt, 0f);
        float keep = speedKeptPerSecond >= 1f ? 1f : MathF.Pow(MathF.Max(speedKeptPerSecond, 0f), dt);
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                particles[i] = particles[count - 1];
                count--;
                i--;
                continue;
            }

            p.velocity = (p.velocity + gravity) * keep;
            p.position += p.velocity * dt;
        }

        if (!playing)
        {
            return;
        }

        float from = playbackTime;
        float to = playbackTime + dt;
        if (emissionOn)
        {
            rateAccumulator += rateOverTime * dt;
            int n = (int)rateAccumulator;
            rateAccumulator -= n;
            Emit(n);
        }

        float cycle = MathF.Max(duration, 1e-3f);
        while (to >= cycle)
        {
            EmitBursts(from, cycle);
            if (!looping)
            {
                playing = false;
                playbackTime = cycle;
                return;
            }

            to -= cycle;
            from = 0f;
            // A new cycle starts: its bursts at time 0 come now.
            EmitBursts(-1f, 0f);
        }

        EmitBursts(from, to);
        playbackTime = to;
    }

    /// <summary>Emits the bursts whose time lies in (from, to].</summary>
    private void EmitBursts(float from, float to)
    {
        if (!emissionOn)
        {
            return;
        }

        foreach (var burst in bursts)
        {
            if (burst.time > from && burst.time <= to)
            {
                Emit(burst.count);
            }
        }
    }

    private void Spawn()
    {
        if (count >= particles.Length)
        {
            if (particles.Length >= capacity)
            {
                return;
            }

            Array.Resize(ref particles, Math.Min(capacity, Math.Max(32, particles.Length * 2)));
        }

        var r = rng ??= new Rng(1);
        Vector3 local;
        Vector3 dir;
        switch (shape)
        {
            case ParticleShape.Sphere:
                local = r.InsideUnitSphere * shapeRadius;
                dir = local.LengthSquared() > 1e-8f ? Vector3.Normalize(local) : r.OnUnitSphere;
                break;
            case ParticleShape.Box:
                local = new Vector3(r.Range(-0.5f, 0.5f) * shapeBox.X, r.Range(-0.5f, 0.5f) * shapeBox.Y, r.Range(-0.5f, 0.5f) * shapeBox.Z);
                dir = Vector3.UnitY;
                break;
            default:
                var disc = r.InsideUnitCircle;
                local = new Vector3(disc.X, 0f, disc.Y) * shapeRadius;
                float spread = MathF.Tan(Math.Clamp(shapeAngle, 0f, 89f) * Rotations.Deg2Rad);
                dir = Vector3.Normalize(new Vector3(disc.X * spread, 1f, disc.Y * spread));
                break;
        }

        float speed = startSpeed * (1f + (speedVariation * r.Range(-1f, 1f)));
        var p = new Particle
        {
            lifetime = MathF.Max(0.01f, startLifetime * (1f + (lifetimeVariation * r.Range(-1f, 1f)))),
            size = startSize,
            rotation = r.Range(0f, 360f),
        };
        if (simulationSpace == SimulationSpace.World)
        {
            p.position = transform.TransformPoint(local);
            p.velocity = transform.TransformDirection(dir) * speed;
        }
        else
        {
            p.position = local;
            p.velocity = dir * speed;
        }

        particles[count++] = p;
    }
}
