/*
 * Simulates and draws a pool of particles whose live members fill the first particleCount slots of
 * one array. Play sizes the pool, reseeds the random source and fires the burst. Each Update then
 * ages and moves the live particles before emitting new ones, and Draw turns the survivors into
 * draw commands. Emit and Simulate are where particles are added and expired, and both keep the
 * live range free of gaps.
 */
using System.Numerics;
using Tolvo.Engine.Rendering;

namespace Tolvo.Engine;

/// <summary>
/// A simple emitter: bursts and a steady rate of particles that fly out, fall with gravity,
/// shrink and fade over their lifetime. Deterministic for a given seed.
/// </summary>
public sealed class ParticleSystem : Component
{
    public bool playOnAwake = true;
    public bool loop = true;

    /// <summary>Seconds of emission per cycle.</summary>
    public float duration = 1f;
    public float emissionRate = 30f;

    /// <summary>Particles emitted at once at the start of each cycle.</summary>
    public int burstCount;
    public float startLifetime = 1.2f;
    public float startSpeed = 2f;

    /// <summary>Particle size in world units.</summary>
    public float startSize = 0.08f;
    public float gravity = 1.5f;
    public Color startColor = Color.white;
    public Color endColor = new(1, 1, 1, 0);
    public int maxParticles = 400;
    public int seed = 1;

    private Particle[] particles = [];
    private Random random = new(1);
    private float cycleTime;
    /// <summary>
    /// Fraction of a particle still owed by the steady rate, carried from frame to frame.
    /// </summary>
    private float emitDebt;
    private bool playing;

    public bool isPlaying => playing;

    public int particleCount { get; private set; }

    internal int SortingRank
    {
        get
        {
            var renderer = gameObject.GetComponent<ParticleSystemRenderer>();
            // Layer 2 with order 5 ranks 20005; layers stay apart only while orders span less than
            // 10,000.
            return renderer is null ? 0 : (renderer.sortingLayerID * 10_000) + renderer.sortingOrder;
        }
    }

    public void Play()
    {
        if (particles.Length != maxParticles)
        {
            particles = new Particle[maxParticles];
        }

        // Reseeding makes each Play draw the same random sequence for the same seed.
        random = new Random(seed);
        playing = true;
        cycleTime = 0;
        emitDebt = 0;
        Emit(burstCount);
    }

    /// <summary>
    /// Ends emission only; Update keeps simulating, so live particles finish their lifetime.
    /// </summary>
    public void Stop() => playing = false;

    public void Clear() => particleCount = 0;

    protected internal override void Awake()
    {
        if (playOnAwake)
        {
            Play();
        }
    }

    protected internal override void Update()
    {
        var dt = Time.deltaTime;
        // Runs before the playing check so leftovers still expire after Stop, and before emission
        // so new particles are first drawn at age 0.
        Simulate(dt);
        if (!playing)
        {
            return;
        }

        cycleTime += dt;
        if (cycleTime >= duration)
        {
            if (!loop)
            {
                playing = false;
                return;
            }

            // Subtracting keeps the overshoot, so cycles don't drift: 1.02 with a duration of 1
            // continues at 0.02. At most one cycle ends per frame.
            cycleTime -= duration;
            Emit(burstCount);
        }

        // At 30 per second and 60 frames per second the debt grows by about 0.5, so roughly every
        // second frame emits one particle.
        emitDebt += emissionRate * dt;
        var whole = (int)emitDebt;
        emitDebt -= whole;
        Emit(whole);
    }

    internal void Draw(Camera camera, RenderList list)
    {
        var renderer = gameObject.GetComponent<ParticleSystemRenderer>();
        for (var i = 0; i < particleCount; i++)
        {
            ref var p = ref particles[i];
            var t = p.Age / p.Lifetime;
            // Shrinks from full size at birth towards 40% at the end of life.
            var size = startSize * (1 - (0.6f * t));
            var bounds = Rect.FromCenter(new Vector2(p.Position.X, p.Position.Y), new Vector2(size, size));
            list.Add(new DrawCommand
            {
                Kind = renderer?.sprite is null ? DrawKind.Panel : DrawKind.Sprite,
                Rect = SceneRenderer.WorldToView(camera, bounds),
                Color = Color.Lerp(startColor, endColor, t),
                Sprite = renderer?.sprite,
                CornerRadius = float.MaxValue,
                Source = gameObject,
            });
        }
    }

    private void Emit(int count)
    {
        var origin = transform.position;
        // A full pool silently drops the rest of the request.
        for (var i = 0; i < count && particleCount < particles.Length; i++)
        {
            var angle = random.NextSingle() * MathF.Tau;
            // Speed varies from 50% to 100% of startSpeed, and lifetime below from 70% to 100% of
            // startLifetime.
            var speed = startSpeed * (0.5f + (random.NextSingle() * 0.5f));
            particles[particleCount++] = new Particle
            {
                Position = new Vector2(origin.X, origin.Y),
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                Lifetime = startLifetime * (0.7f + (random.NextSingle() * 0.3f)),
            };
        }
    }

    private void Simulate(float dt)
    {
        for (var i = 0; i < particleCount; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // The last live particle fills the hole, which avoids shifting but changes the
                // order. Stepping i back makes the loop process the moved particle too; otherwise
                // it would miss this frame's step.
                particles[i] = particles[--particleCount];
                i--;
                continue;
            }

            p.Velocity.Y -= gravity * dt;
            p.Position += p.Velocity * dt;
        }
    }

    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Lifetime;
    }
}
