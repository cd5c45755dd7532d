using System.Numerics;

namespace Kartling.Engine;

public enum ParticleShape { SPHERE, HEMISPHERE, CONE }

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 position, velocity;
    public Color startColor;
    public float startSize, lifetime, age;
    /// <summary>Colour and size this frame, after the over-lifetime curves.</summary>
    public Color color;
    public float size;
    public readonly float normalizedAge => lifetime <= 0f ? 1f : age / lifetime;
}

/// <summary>
/// Bursts of small particles simulated on the CPU each frame in a fixed array (no allocation while running).
/// Particles start at the object's position, fly out along the emission shape (oriented by the object),
/// fall with gravity × <see cref="gravityModifier"/>, and shrink or fade over their life.
/// </summary>
public sealed class ParticleSystem : Component
{
    public int maxParticles = 128;
    public Color startColor = Color.white;
    /// <summary>Each particle's colour is picked between startColor and this.</summary>
    public Color startColor2 = Color.white;
    public float startSize = 0.15f;
    /// <summary>0..1: each size is startSize × (1 ± this).</summary>
    public float startSizeVariation = 0.3f;
    public float startSpeed = 4f;
    public float startSpeedVariation = 0.3f;
    public float startLifetime = 0.8f;
    public float gravityModifier = 1f;
    /// <summary>Velocity kept per second (1 = no drag).</summary>
    public float drag = 0.5f;
    public ParticleShape shape = ParticleShape.SPHERE;
    /// <summary>Spawn radius around the origin.</summary>
    public float shapeRadius = 0.1f;
    /// <summary>Half-angle of the cone in degrees, around the object's up axis.</summary>
    public float coneAngle = 25f;
    /// <summary>Particles emitted by <see cref="Play"/> and at each repeat when looping.</summary>
    public int burstCount = 20;
    /// <summary>Continuous emission while playing, particles per second.</summary>
    public float rateOverTime;
    /// <summary>Length of one cycle; looping systems burst again after it.</summary>
    public float duration = 1f;
    public bool loop;
    public bool playOnAwake;
    /// <summary>Size at the end of life as a fraction of the start size.</summary>
    public float sizeOverLifetime = 0.2f;
    /// <summary>Fade to transparent over the last part of life.</summary>
    public bool alphaOverLifetime = true;
    /// <summary>Lit small spheres instead of flat soft dots.</summary>
    public bool litMeshes;
    public bool useUnscaledTime;

    Particle[] particles = Array.Empty<Particle>();
    int count;
    bool emitting;
    float cycleTime, rateAccumulator;
    ReseedableRandom? rng;
    bool seeded;

    public int particleCount => count;
    /// <summary>True from Play until Stop, or until a one-shot cycle is over and its particles have died.</summary>
    public bool isPlaying => emitting || count > 0;
    public bool isEmitting => emitting;

    /// <summary>The live particles, for drawing.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    protected internal override void Awake()
    {
        Ensure();
        if (playOnAwake) Play();
    }

    protected internal override void OnEnable() => RenderScene.Add(RenderScene.Current.particleSystems, this);
    protected internal override void OnDisable() => RenderScene.Current.particleSystems.Remove(this);

    protected internal override void OnDestroy()
    {
        // The array goes back to the runtime for the next system of its size.
        ReleaseArray();
    }

    /// <summary>
    /// Makes the particle array now (from the runtime's kept arrays where one fits), so the first burst of a
    /// pooled effect in play makes nothing. Changes nothing that is drawn or drawn at random.
    /// </summary>
    public void Reserve()
    {
        EnsureArray();
        rng ??= new ReseedableRandom(0);
    }

    /// <summary>Hands the array back to the runtime before the object goes, for effects that may never have woken.</summary>
    public void ReleaseArray()
    {
        if (particles.Length > 0 && GameRuntime.HasCurrent) ParticleBuffers.Of(GameRuntime.Current).Give(particles);
        particles = Array.Empty<Particle>();
        count = 0;
    }

    void Ensure()
    {
        EnsureArray();
        // Seeded when first used, from the game's random numbers, as the effect has always been.
        if (!seeded)
        {
            int seed = GameRandom.EffectRange(0, int.MaxValue);
            if (rng == null) rng = new ReseedableRandom(seed);
            else rng.Seed(seed);
            seeded = true;
        }
    }

    void EnsureArray()
    {
        if (particles.Length != Math.Max(1, maxParticles))
        {
            int length = Math.Max(1, maxParticles);
            var next = GameRuntime.HasCurrent ? ParticleBuffers.Of(GameRuntime.Current).Take(length) : new Particle[length];
            count = Math.Min(count, next.Length);
            Array.Copy(particles, next, Math.Min(count, particles.Length));
            particles = next;
        }
    }

    /// <summary>Starts a cycle: one burst now, and again every duration while looping.</summary>
    public void Play()
    {
        Ensure();
        emitting = true;
        cycleTime = 0f;
        rateAccumulator = 0f;
        Emit(burstCount);
    }

    /// <summary>Stops emitting; particles in flight live out their life.</summary>
    public void Stop() => emitting = false;

    /// <summary>Removes every particle now.</summary>
    public void Clear() => count = 0;

    /// <summary>Emits particles now; when the array is full the rest are dropped.</summary>
    public void Emit(int n)
    {
        Ensure();
        var origin = transform.position;
        var rot = transform.rotation;
        for (int i = 0; i < n && count < particles.Length; i++)
        {
            var dir = Direction();
            var local = dir * (shapeRadius * Rand01());
            ref var p = ref particles[count++];
            p.position = origin + Vector3.Transform(local, rot);
            p.velocity = Vector3.Transform(dir, rot) * startSpeed * Vary(startSpeedVariation);
            p.startColor = Color.Lerp(startColor, startColor2, Rand01());
            p.startSize = startSize * Vary(startSizeVariation);
            p.lifetime = MathF.Max(0.01f, startLifetime * Vary(0.2f));
            p.age = 0f;
            p.color = p.startColor;
            p.size = p.startSize;
        }
    }

    float Rand01() => (float)rng!.NextDouble();
    float Vary(float amount) => 1f + amount * (Rand01() * 2f - 1f);

    Vector3 Direction()
    {
        switch (shape)
        {
            case ParticleShape.CONE:
                {
                    float a = Rand01() * MathF.Tau;
                    float cosMax = MathF.Cos(coneAngle * Mathf.Deg2Rad);
                    float c = 1f - Rand01() * (1f - cosMax);
                    float s = MathF.Sqrt(MathF.Max(0f, 1f - c * c));
                    return new Vector3(MathF.Cos(a) * s, c, MathF.Sin(a) * s);
                }
            default:
                {
                    float y = Rand01() * 2f - 1f;
                    if (shape == ParticleShape.HEMISPHERE) y = MathF.Abs(y);
                    float a = Rand01() * MathF.Tau, r = MathF.Sqrt(MathF.Max(0f, 1f - y * y));
                    return new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r);
                }
        }
    }

    protected internal override void Update() => Simulate(useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);

    /// <summary>Advances the particles by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        if (emitting)
        {
            cycleTime += dt;
            if (rateOverTime > 0f)
            {
                rateAccumulator += rateOverTime * dt;
                int n = (int)rateAccumulator;
                rateAccumulator -= n;
                Emit(n);
            }
            if (cycleTime >= duration)
            {
                if (loop) { cycleTime -= duration; Emit(burstCount); }
                else emitting = false;
            }
        }
        var gravity = new Vector3(0f, -9.81f * gravityModifier, 0f);
        float keep = MathF.Pow(Mathf.Clamp01(drag), dt);
        for (int i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.velocity = (p.velocity + gravity * dt) * keep;
            p.position += p.velocity * dt;
            float t = p.age / p.lifetime;
            p.size = p.startSize * Mathf.LerpUnclamped(1f, sizeOverLifetime, t);
            float alpha = alphaOverLifetime ? Mathf.Clamp01((1f - t) / 0.4f) : 1f;
            p.color = p.startColor.WithAlpha(p.startColor.a * alpha);
            i++;
        }
    }
}
