using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A particle effect: bursts and continuous emission from a shape, each particle with a lifetime, a start
/// speed, size, rotation and colour, pulled by gravity and slowed by drag, its size and colour changing
/// over its life. Simulated in the frame update (headless too, so tests can count particles) and drawn by
/// the 3D renderer as camera-facing quads with the built-in soft dot or a sprite.
/// </summary>
public sealed class ParticleEmitter : Component, IEnabledSlot
{
    internal static readonly EnabledRegistry<ParticleEmitter> Registry = new();

    static ParticleEmitter() => Runtime.RegisterStaticReset(() => Registry.Clear());

    internal struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Life;
        public float Size;
        public float Rotation;
        public float AngularVelocity;
        public float Phase;
        public Color32 Color;
    }

    // ---- main
    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration = 1f;
    public bool Loop;
    public bool PlayOnEnable = true;
    public float StartDelay;
    public FloatRange Lifetime = new(1f);
    public FloatRange Speed = new(2f);
    /// <summary>Side of a particle's quad in world units.</summary>
    public FloatRange Size = new(0.2f);
    /// <summary>Start rotation in degrees (billboards turn in the screen plane).</summary>
    public FloatRange Rotation = new(0f);
    public FloatRange AngularVelocity = new(0f);
    public Color32 StartColor = Color32.White;
    /// <summary>When set, each particle takes one of these colours at random instead of <see cref="StartColor"/>.</summary>
    public Color32[]? Palette;
    /// <summary>Multiple of the world's gravity (9.81 down); 0 floats, negative rises.</summary>
    public float Gravity;
    /// <summary>Fraction of the speed lost per second.</summary>
    public float Drag;
    public int MaxParticles = 400;
    /// <summary>World space: particles stay where they were born when the emitter moves. Local: they follow it.</summary>
    public bool WorldSpace = true;
    public bool UseUnscaledTime;

    // ---- emission
    public float RateOverTime;
    public List<ParticleBurst> Bursts = new();

    // ---- shape
    public ParticleShape Shape = ParticleShape.Sphere;
    public float Radius = 0.1f;
    public float ConeAngle = 25f;
    /// <summary>Particles start on the shape's surface rather than anywhere inside it.</summary>
    public bool FromShell;

    // ---- over the particle's life
    public Curve? SizeOverLife;
    public Gradient? ColorOverLife;

    // ---- drawing
    public Sprite? Sprite;
    public ParticleBlend Blend = ParticleBlend.Alpha;
    public ParticleAlign Align = ParticleAlign.Billboard;
    /// <summary>Extra length of a stretched particle per unit of speed.</summary>
    public float StretchFactor = 0.05f;
    /// <summary>Paper flutter: the quad's width swings with this many turns a second (confetti); 0 none.</summary>
    public float Flutter;

    public ParticleStopAction StopAction = ParticleStopAction.None;
    /// <summary>Raised once the emitter has stopped and its last particle is gone.</summary>
    public event Action<ParticleEmitter>? Stopped;

    internal Particle[] Particles = new Particle[16];
    internal int Count;
    int _enabledSlot = -1;
    int IEnabledSlot.EnabledSlot { get => _enabledSlot; set => _enabledSlot = value; }
    float _time;
    float _emitCarry;
    float _cycleDone = -1f; // cycle seconds already emitted; -1 before the cycle's first step
    bool _playing;
    bool _emitting;

    public int ParticleCount => Count;
    public bool IsPlaying => _playing;
    /// <summary>Still emitting (not past the end of a one-shot cycle, not stopped).</summary>
    public bool IsEmitting => _emitting;
    /// <summary>Emitting or with particles left on screen.</summary>
    public bool IsRunning => _emitting || Count > 0;
    /// <summary>Seconds into the current cycle (the start delay included).</summary>
    public float CycleTime => _time;

    protected internal override void OnEnable()
    {
        Registry.Add(this);
        Renderer3D.EnsureInstalled();
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisable()
    {
        Registry.Remove(this);
        // a pooled effect comes back clean
        Count = 0;
        _playing = _emitting = false;
    }

    /// <summary>Starts (or restarts) the cycle; particles already alive stay.</summary>
    public void Play()
    {
        _time = 0f;
        _emitCarry = 0f;
        _cycleDone = -1f;
        _playing = _emitting = true;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) Count = 0;
    }

    public void Clear() => Count = 0;

    /// <summary>Emits particles at once, outside the cycle (works on a stopped emitter too).</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) Spawn();
        if (count > 0 && !_playing) _playing = true;
    }

    protected internal override void Update()
    {
        float dt = UseUnscaledTime ? Engine.Time.UnscaledDeltaTime : Engine.Time.DeltaTime;
        Step(dt);
    }

    /// <summary>Advances the effect by <paramref name="dt"/> seconds (the frame update calls it).</summary>
    public void Step(float dt)
    {
        if (dt < 0f) dt = 0f;
        // the living move first, then the newborn join at age 0: a particle's life is counted from its birth
        Simulate(dt);
        if (_emitting) Emission(dt);
        if (_playing && !_emitting && Count == 0) Finish();
    }

    void Emission(float dt)
    {
        _time += dt;
        float now = _time - StartDelay;
        if (now < 0f) return;
        bool bounded = Duration > 0f;
        EmitRange(_cycleDone, bounded ? MathF.Min(now, Duration) : now);
        if (!bounded || now < Duration)
        {
            _cycleDone = now;
            return;
        }
        if (!Loop)
        {
            _emitting = false;
            return;
        }
        // the next cycle starts where this one ended (the start delay counts once), its bursts fired again
        _time -= Duration;
        _cycleDone = -1f;
        float carry = _time - StartDelay;
        EmitRange(-1f, MathF.Min(carry, Duration));
        _cycleDone = carry;
    }

    /// <summary>Emits what falls due after <paramref name="from"/> (exclusive) up to <paramref name="to"/>, in cycle seconds.</summary>
    void EmitRange(float from, float to)
    {
        if (to < 0f || to <= from) return;
        if (RateOverTime > 0f)
        {
            _emitCarry += RateOverTime * (to - MathF.Max(0f, from));
            int n = (int)_emitCarry;
            _emitCarry -= n;
            for (int i = 0; i < n; i++) Spawn();
        }
        foreach (var b in Bursts)
            for (int c = 0; c < Math.Max(1, b.Cycles); c++)
            {
                float at = b.Time + c * b.Interval;
                if (at > from && at <= to)
                    for (int i = 0; i < b.Count; i++) Spawn();
            }
    }

    void Simulate(float dt)
    {
        var g = new Vector3(0f, -9.81f * Gravity, 0f);
        float keep = MathF.Max(0f, 1f - Drag * dt);
        for (int i = 0; i < Count; i++)
        {
            ref var p = ref Particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                Particles[i] = Particles[--Count];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + g * dt) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
        }
    }

    void Finish()
    {
        _playing = false;
        try { Stopped?.Invoke(this); }
        catch (Exception e) { Log.Exception(e, $"[{Name}] ParticleEmitter.Stopped"); }
        switch (StopAction)
        {
            case ParticleStopAction.Disable: GameObject.SetActive(false); break;
            case ParticleStopAction.Destroy: Engine.GameObject.Destroy(GameObject); break;
        }
    }

    void Spawn()
    {
        if (Count >= MaxParticles) return;
        if (Count == Particles.Length) Array.Resize(ref Particles, Math.Min(MaxParticles, Particles.Length * 2));
        var rng = Rng.Stream("Particles");
        var (offset, dir) = ShapePoint(rng);
        float speed = Speed.Sample(rng);
        Vector3 pos, vel;
        if (WorldSpace)
        {
            var m = Transform.LocalToWorld;
            pos = Vector3.Transform(offset, m);
            var wd = Vector3.TransformNormal(dir, m);
            vel = (wd.LengthSquared() > 1e-12f ? Vector3.Normalize(wd) : dir) * speed;
        }
        else
        {
            pos = offset;
            vel = dir * speed;
        }
        Particles[Count++] = new Particle
        {
            Position = pos,
            Velocity = vel,
            Life = MathF.Max(1e-3f, Lifetime.Sample(rng)),
            Size = Size.Sample(rng),
            Rotation = Rotation.Sample(rng),
            AngularVelocity = AngularVelocity.Sample(rng),
            Phase = (float)rng.NextDouble() * MathF.Tau,
            Color = Palette is { Length: > 0 } pal ? pal[rng.Next(pal.Length)] : StartColor,
        };
    }

    (Vector3 Offset, Vector3 Direction) ShapePoint(Random rng)
    {
        switch (Shape)
        {
            case ParticleShape.Point:
                return (Vector3.Zero, RandomUnit(rng));
            case ParticleShape.Sphere:
            case ParticleShape.Hemisphere:
            {
                var d = RandomUnit(rng);
                if (Shape == ParticleShape.Hemisphere) d.Y = MathF.Abs(d.Y);
                float r = FromShell ? Radius : Radius * MathF.Cbrt((float)rng.NextDouble());
                return (d * r, d);
            }
            case ParticleShape.Cone:
            {
                float a = (float)rng.NextDouble() * MathF.Tau;
                float rr = FromShell ? Radius : Radius * MathF.Sqrt((float)rng.NextDouble());
                var ring = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                float spread = ConeAngle * MathF.PI / 180f * (rr / MathF.Max(Radius, 1e-6f));
                if (Radius <= 1e-6f) spread = ConeAngle * MathF.PI / 180f * MathF.Sqrt((float)rng.NextDouble());
                var dir = Vector3.Normalize(Vector3.UnitY * MathF.Cos(spread) + ring * MathF.Sin(spread));
                return (ring * rr, dir);
            }
            default:
            {
                float a = (float)rng.NextDouble() * MathF.Tau;
                var ring = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                float rr = FromShell ? Radius : Radius * MathF.Sqrt((float)rng.NextDouble());
                return (ring * rr, ring);
            }
        }
    }

    static Vector3 RandomUnit(Random rng)
    {
        float z = (float)rng.NextDouble() * 2f - 1f;
        float a = (float)rng.NextDouble() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), z, r * MathF.Sin(a));
    }

    // ---- read by the renderer

    internal float SizeAt(in Particle p) => p.Size * (SizeOverLife?.Evaluate(p.Age / p.Life) ?? 1f);

    internal Vector4 ColorAt(in Particle p)
    {
        var c = p.Color.ToVector4();
        return ColorOverLife == null ? c : c * ColorOverLife.Evaluate(p.Age / p.Life);
    }

    internal Vector3 WorldPosition(in Particle p) => WorldSpace ? p.Position : Vector3.Transform(p.Position, Transform.LocalToWorld);

    internal Vector3 WorldVelocity(in Particle p) => WorldSpace ? p.Velocity : Vector3.TransformNormal(p.Velocity, Transform.LocalToWorld);
}
