using System.Numerics;
using MergeDefense.Engine.Core;

namespace MergeDefense.Engine.Particles;

/// <summary>Where new particles start.</summary>
public enum ParticleShape
{
    /// <summary>At the origin, flying in random directions.</summary>
    Point,

    /// <summary>Inside a sphere of <see cref="ParticleSystem.radius"/>, flying outwards.</summary>
    Sphere,

    /// <summary>Inside the upper (+y) half of a sphere, flying outwards.</summary>
    Hemisphere,

    /// <summary>From a disc of <see cref="ParticleSystem.radius"/> in the x-y plane, flying along +z within <see cref="ParticleSystem.angle"/>.</summary>
    Cone,

    /// <summary>On a circle of <see cref="ParticleSystem.radius"/> in the x-y plane (a ring at <see cref="ParticleSystem.radiusThickness"/> 0), flying outwards in the plane.</summary>
    Circle,

    /// <summary>Inside a box of <see cref="ParticleSystem.boxSize"/>, flying along +z.</summary>
    Box,
}

/// <summary>Whether particles move with the object after they are born.</summary>
public enum ParticleSpace
{
    /// <summary>Particles live in the object's space and follow it.</summary>
    Local,

    /// <summary>Particles stay where they were born.</summary>
    World,
}

/// <summary>How particles are turned when drawn.</summary>
public enum ParticleRenderMode
{
    /// <summary>Facing the camera.</summary>
    Billboard,

    /// <summary>Lying flat in the world's x-z plane (ground marks, rings).</summary>
    Horizontal,
}

/// <summary>The picture of one particle, made by the backend at start.</summary>
public enum ParticleTexture
{
    /// <summary>A soft round spot.</summary>
    Soft,

    /// <summary>A thin soft ring.</summary>
    Ring,

    /// <summary>A four-pointed sparkle.</summary>
    Spark,

    /// <summary>A hard-edged square (debris, confetti).</summary>
    Square,
}

/// <summary>What the object's scale affects.</summary>
public enum ParticleScaling
{
    /// <summary>Shape, speed and size all scale with the object.</summary>
    Hierarchy,

    /// <summary>Only the shape scales (a ring scaled to a range keeps its particle size).</summary>
    Shape,
}

/// <summary>
/// A small particle system: start delay, duration and loop, emission over time and in bursts, lifetime, speed, size and
/// rotation ranges (x = min, y = max), size and colour over lifetime (keys spread evenly from birth to death), gravity
/// and emission shapes. It simulates in Update on scaled time into a fixed pool of <see cref="maxParticles"/> (no
/// allocation per frame) and is drawn as camera-facing or flat billboards, alpha-blended or additive. Play, Stop and
/// Clear act on child systems too, as in component engines.
/// </summary>
public sealed class ParticleSystem : Behaviour, IRegistered
{
    /// <summary>Hard cap of <see cref="maxParticles"/>, so no document can ask for unbounded memory.</summary>
    public const int MaxParticlesLimit = 10000;

    private static Registry<ParticleSystem> Enabled => EngineContext.Current.GetOrCreate<Registry<ParticleSystem>>();
    private static readonly List<ParticleSystem> FamilyScratch = new();
    private Particle[] pool = Array.Empty<Particle>();
    private int count;
    private float time;
    private float emitCarry;
    private float burstClock;
    private uint seed = 0x9E3779B9u;
    private int maxValue = 100;

    /// <summary>Seconds of one emission cycle.</summary>
    public float duration { get; set; } = 1f;

    /// <summary>Emits again after each cycle.</summary>
    public bool loop { get; set; } = true;

    /// <summary>Seconds from <see cref="Play"/> to the first emission.</summary>
    public float startDelay { get; set; }

    /// <summary>Starts playing when the object is shown.</summary>
    public bool playOnAwake { get; set; } = true;

    /// <summary>Lifetime range in seconds.</summary>
    public Vector2 startLifetime { get; set; } = new(1, 1);

    /// <summary>Start speed range in units per second.</summary>
    public Vector2 startSpeed { get; set; } = new(2, 2);

    /// <summary>Start size range in world units.</summary>
    public Vector2 startSize { get; set; } = new(0.5f, 0.5f);

    /// <summary>Start rotation range in degrees (billboards spin in their plane).</summary>
    public Vector2 startRotation { get; set; }

    /// <summary>Spin in degrees per second.</summary>
    public float rotationSpeed { get; set; }

    /// <summary>Start colour, times <see cref="colorOverLifetime"/>.</summary>
    public Color startColor { get; set; } = Color.white;

    /// <summary>Multiple of 9.81 units/s² pulling particles down (world -y).</summary>
    public float gravityModifier { get; set; }

    /// <summary>Whether particles follow the object after birth.</summary>
    public ParticleSpace simulationSpace { get; set; } = ParticleSpace.Local;

    /// <summary>What the object's scale affects.</summary>
    public ParticleScaling scalingMode { get; set; } = ParticleScaling.Hierarchy;

    /// <summary>Most particles alive at once (1..10000); changing it clears the system.</summary>
    public int maxParticles
    {
        get => maxValue;
        set
        {
            maxValue = Math.Clamp(value, 1, MaxParticlesLimit);
            if (pool.Length != 0 && pool.Length != maxValue)
            {
                pool = new Particle[maxValue];
                count = 0;
            }
        }
    }

    /// <summary>Particles per second while emitting.</summary>
    public float rateOverTime { get; set; } = 10f;

    /// <summary>Bursts: (time in the cycle, number of particles).</summary>
    public Vector2[]? bursts { get; set; }

    /// <summary>Shape of the emitter.</summary>
    public ParticleShape shape { get; set; } = ParticleShape.Cone;

    /// <summary>Radius of sphere, hemisphere, cone and circle shapes.</summary>
    public float radius { get; set; } = 1f;

    /// <summary>Part of the radius that emits, from the edge inwards: 0 on the surface or rim only, 1 the whole volume.</summary>
    public float radiusThickness { get; set; } = 1f;

    /// <summary>Opening of the cone in degrees.</summary>
    public float angle { get; set; } = 25f;

    /// <summary>Size of the box shape.</summary>
    public Vector3 boxSize { get; set; } = Vector3.One;

    /// <summary>Size multipliers from birth to death (evenly spaced keys); none keeps the start size.</summary>
    public float[]? sizeOverLifetime { get; set; }

    /// <summary>Colour multipliers from birth to death (evenly spaced keys); none keeps the start colour.</summary>
    public Color[]? colorOverLifetime { get; set; }

    /// <summary>Adds light instead of blending by alpha.</summary>
    public bool additive { get; set; }

    /// <summary>How particles are turned when drawn.</summary>
    public ParticleRenderMode renderMode { get; set; } = ParticleRenderMode.Billboard;

    /// <summary>The picture of a particle.</summary>
    public ParticleTexture texture { get; set; } = ParticleTexture.Soft;

    /// <summary>True between <see cref="Play"/> and <see cref="Stop"/> (or the end of a one-shot cycle once its particles died).</summary>
    public bool isPlaying { get; private set; }

    /// <summary>True while new particles are born (playing, past the delay, within the cycle).</summary>
    public bool isEmitting => isPlaying && time >= startDelay && (loop || time - startDelay < duration);

    /// <summary>Particles alive now.</summary>
    public int particleCount => count;

    /// <summary>Seconds since <see cref="Play"/>.</summary>
    public float playTime => time;

    int IRegistered.RegistryIndex { get; set; } = -1;

    /// <summary>The enabled systems, unordered.</summary>
    internal static Registry<ParticleSystem> All => Enabled;

    /// <summary>Starts (or restarts after a stop) this system and its children; a playing system goes on.</summary>
    public void Play() => Play(true);

    /// <summary>Starts (or restarts after a stop) this system, and its children when <paramref name="withChildren"/>.</summary>
    public void Play(bool withChildren)
    {
        foreach (var ps in Family(withChildren))
        {
            ps.PlaySelf();
        }

        FamilyScratch.Clear();
    }

    /// <summary>Stops emitting in this system and its children; living particles fade out.</summary>
    public void Stop() => Stop(true, false);

    /// <summary>Stops emitting; living particles fade out unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren, bool clear = false)
    {
        foreach (var ps in Family(withChildren))
        {
            ps.isPlaying = false;
            if (clear)
            {
                ps.count = 0;
            }
        }

        FamilyScratch.Clear();
    }

    /// <summary>Removes every living particle of this system and its children.</summary>
    public void Clear() => Clear(true);

    /// <summary>Removes every living particle, of the children too when <paramref name="withChildren"/>.</summary>
    public void Clear(bool withChildren)
    {
        foreach (var ps in Family(withChildren))
        {
            ps.count = 0;
        }

        FamilyScratch.Clear();
    }

    /// <summary>Advances the simulation by <paramref name="dt"/> seconds (Update does this with the frame's scaled time).</summary>
    public void Simulate(float dt)
    {
        if (!(dt > 0))
        {
            return;
        }

        EnsurePool();
        var m = transform.localToWorldMatrix;
        var rot = transform.rotation;
        float g = gravityModifier * 9.81f * dt;
        var gravity = simulationSpace == ParticleSpace.World ? new Vector3(0, -g, 0) : Vector3.Transform(new Vector3(0, -g, 0), Quaternion.Inverse(rot));
        for (int i = count - 1; i >= 0; i--)
        {
            ref var p = ref pool[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                pool[i] = pool[--count];
                continue;
            }

            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
        }

        if (!isPlaying)
        {
            return;
        }

        float before = time;
        time += dt;
        float cycle = MathF.Max(duration, 0.01f);
        float t0 = before - startDelay;
        float t1 = time - startDelay;
        if (t1 < 0)
        {
            return;
        }

        if (!loop && t0 >= cycle)
        {
            if (count == 0)
            {
                isPlaying = false;
            }

            return;
        }

        float from = MathF.Max(t0, 0);
        float to = loop ? t1 : MathF.Min(t1, cycle);
        emitCarry += Math.Clamp(rateOverTime, 0, 10000) * EmissionScale * (to - from);
        int n = (int)emitCarry;
        emitCarry -= n;
        Emit(n, m, rot);
        EmitBursts(to, cycle, m, rot);
    }

    /// <summary>Share of the particles every system emits (the player's "fewer effects" lowers it); a burst keeps one at least.</summary>
    public static float EmissionScale
    {
        get => emissionScale;
        set => emissionScale = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    private static ref float emissionScale => ref EngineContext.Current.GetOrCreate<ParticleSettings>().EmissionScale;

    private static int ScaledBurst(int n) => n <= 0 || emissionScale >= 1f ? n : Math.Max(1, (int)MathF.Round(n * emissionScale));

    /// <summary>Emits <paramref name="n"/> particles at once.</summary>
    public void Emit(int n)
    {
        EnsurePool();
        Emit(n, transform.localToWorldMatrix, transform.rotation);
    }

    /// <summary>Reads particle <paramref name="i"/> as drawn: world position, size, colour and spin in degrees.</summary>
    internal void GetParticle(int i, in Matrix4x4 toWorld, float sizeScale, out Vector3 position, out float size, out Color color, out float rotation)
    {
        ref var p = ref pool[i];
        float life = p.Age / p.Life;
        position = simulationSpace == ParticleSpace.World ? p.Position : Vector3.Transform(p.Position, toWorld);
        size = p.Size * Curve(sizeOverLifetime, life) * sizeScale;
        color = p.Color * Curve(colorOverLifetime, life);
        rotation = p.Rotation;
    }

    /// <summary>The matrix that takes stored particles to the world, and the factor on their size.</summary>
    internal void DrawFrame(out Matrix4x4 toWorld, out float sizeScale)
    {
        var m = transform.localToWorldMatrix;
        sizeScale = 1f;
        if (simulationSpace == ParticleSpace.World)
        {
            toWorld = Matrix4x4.Identity;
            return;
        }

        if (scalingMode == ParticleScaling.Hierarchy)
        {
            toWorld = m;
            return;
        }

        // shape scaling: positions were scaled at birth, so only rotation and position apply now
        toWorld = Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(m.Translation);
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        Enabled.Add(this);
        if (Presentation.IsShown)
        {
            WakeUpdate();
        }

        if (playOnAwake)
        {
            count = 0;
            PlaySelf();
        }
    }

    /// <inheritdoc/>
    protected override void OnDisable() => Enabled.Remove(this);

    /// <inheritdoc/>
    protected override void Update()
    {
        // particles are only ever seen; effects end by their own timers. With no picture the system leaves the walk
        // until the picture comes back
        if (Presentation.IsShown)
        {
            Simulate(Time.deltaTime);
        }
        else
        {
            SleepUpdate();
        }
    }

    /// <summary>The picture came back: every enabled system moves its particles again.</summary>
    internal static void WakeAll()
    {
        var all = All;
        for (int i = 0; i < all.Count; i++)
        {
            all[i].WakeUpdate();
        }
    }

    private static float Curve(float[]? keys, float t)
    {
        if (keys == null || keys.Length == 0)
        {
            return 1f;
        }

        if (keys.Length == 1)
        {
            return keys[0];
        }

        float x = Math.Clamp(t, 0f, 1f) * (keys.Length - 1);
        int i = Math.Min((int)x, keys.Length - 2);
        return keys[i] + ((keys[i + 1] - keys[i]) * (x - i));
    }

    private static Color Curve(Color[]? keys, float t)
    {
        if (keys == null || keys.Length == 0)
        {
            return Color.white;
        }

        if (keys.Length == 1)
        {
            return keys[0];
        }

        float x = Math.Clamp(t, 0f, 1f) * (keys.Length - 1);
        int i = Math.Min((int)x, keys.Length - 2);
        return Color.Lerp(keys[i], keys[i + 1], x - i);
    }

    private List<ParticleSystem> Family(bool withChildren)
    {
        FamilyScratch.Clear();
        if (withChildren)
        {
            gameObject.GetComponentsInChildren(FamilyScratch, true);
        }
        else
        {
            FamilyScratch.Add(this);
        }

        return FamilyScratch;
    }

    private void PlaySelf()
    {
        if (isPlaying)
        {
            return;
        }

        isPlaying = true;
        time = 0;
        emitCarry = 0;
        burstClock = -1e-6f;
    }

    private void EnsurePool()
    {
        if (pool.Length != maxValue)
        {
            pool = new Particle[maxValue];
            count = 0;
        }
    }

    private void EmitBursts(float to, float cycle, in Matrix4x4 m, Quaternion rot)
    {
        var list = bursts;
        if (list == null || list.Length == 0)
        {
            burstClock = to;
            return;
        }

        // fire each burst whose time in its cycle lies in (last step, this step]; a long step covers a few cycles at most
        int firstCycle = (int)(MathF.Max(burstClock, 0) / cycle);
        int lastCovered = loop ? (int)(to / cycle) : 0;
        for (int c = firstCycle; c <= lastCovered && c - firstCycle < 4; c++)
        {
            foreach (var b in list)
            {
                float at = (c * cycle) + Math.Clamp(b.X, 0, cycle);
                if (at > burstClock && at <= to)
                {
                    Emit(Math.Clamp(ScaledBurst((int)b.Y), 0, MaxParticlesLimit), m, rot);
                }
            }
        }

        burstClock = to;
    }

    private void Emit(int n, in Matrix4x4 m, Quaternion rot)
    {
        bool shapeOnly = scalingMode == ParticleScaling.Shape;
        var scale = transform.lossyScale;
        for (int k = 0; k < n && count < pool.Length; k++)
        {
            ShapePoint(out var pos, out var dir);
            float speed = Range(startSpeed);
            var vel = dir * speed;
            if (shapeOnly)
            {
                pos *= scale;
            }

            if (simulationSpace == ParticleSpace.World)
            {
                if (shapeOnly)
                {
                    pos = Vector3.Transform(pos, rot) + m.Translation;
                    vel = Vector3.Transform(vel, rot);
                }
                else
                {
                    pos = Vector3.Transform(pos, m);
                    vel = Vector3.TransformNormal(vel, m);
                }
            }

            float size = Range(startSize);
            if (simulationSpace == ParticleSpace.World && !shapeOnly)
            {
                size *= MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
            }

            pool[count++] = new Particle
            {
                Position = pos,
                Velocity = vel,
                Life = MathF.Max(Range(startLifetime), 0.01f),
                Size = size,
                Rotation = Range(startRotation),
                Spin = rotationSpeed,
                Color = startColor,
            };
        }
    }

    private void ShapePoint(out Vector3 pos, out Vector3 dir)
    {
        float r = MathF.Max(radius, 0);
        float thick = Math.Clamp(radiusThickness, 0f, 1f);
        switch (shape)
        {
            case ParticleShape.Sphere:
            case ParticleShape.Hemisphere:
                dir = RandomUnit();
                if (shape == ParticleShape.Hemisphere)
                {
                    dir.Y = MathF.Abs(dir.Y);
                }

                pos = dir * r * (1f - (thick * Next()));
                return;
            case ParticleShape.Cone:
                {
                    float a = Next() * MathF.Tau;
                    float d = r * MathF.Sqrt(1f - (thick * Next()));
                    var ring = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
                    pos = ring * d;
                    float spread = MathF.Tan(Math.Clamp(angle, 0f, 89f) * MathEx.Deg2Rad);
                    dir = Vector3.Normalize(new Vector3(ring.X * spread * (r > 0 ? d / r : Next()), ring.Y * spread * (r > 0 ? d / r : Next()), 1));
                    return;
                }

            case ParticleShape.Circle:
                {
                    float a = Next() * MathF.Tau;
                    dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
                    pos = dir * r * (1f - (thick * Next()));
                    return;
                }

            case ParticleShape.Box:
                pos = new Vector3(Next() - 0.5f, Next() - 0.5f, Next() - 0.5f) * boxSize;
                dir = Vector3.UnitZ;
                return;
            default:
                pos = Vector3.Zero;
                dir = RandomUnit();
                return;
        }
    }

    private Vector3 RandomUnit()
    {
        float z = (Next() * 2f) - 1f;
        float a = Next() * MathF.Tau;
        float s = MathF.Sqrt(MathF.Max(0, 1f - (z * z)));
        return new Vector3(s * MathF.Cos(a), s * MathF.Sin(a), z);
    }

    private float Range(Vector2 r) => r.X + ((r.Y - r.X) * Next());

    private float Next()
    {
        // xorshift: cheap, allocation-free and the same on every machine
        seed ^= seed << 13;
        seed ^= seed >> 17;
        seed ^= seed << 5;
        return (seed & 0xFFFFFF) / 16777216f;
    }

    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Life;
        public float Size;
        public float Rotation;
        public float Spin;
        public Color Color;
    }
}

/// <summary>How many particles one run emits, from 0 to 1.</summary>
internal sealed class ParticleSettings
{
    internal float EmissionScale = 1f;
}
