using System.Numerics;
using Engine.Animation;
using Engine.Drawing;

namespace Engine.Particles;

/// <summary>Where live particles are kept: moving with their object, or left where they were born.</summary>
public enum SimulationSpace
{
    Local,
    World,
}

/// <summary>
/// A particle system on a scene object: emits particles at a rate and in bursts from its shape, gives each a
/// lifetime, speed, size, colour and rotation (fixed or drawn from a [min, max] range), pulls them with
/// gravity, changes their colour and size over their life, and keeps at most <see cref="MaxParticles"/>.
/// Randomness is seeded, so a fixed seed replays the same particles. A renderer on the same object draws
/// them: <see cref="ParticleSystemRenderer"/> in the world, <see cref="UIParticleRenderer"/> inside a canvas.
/// The per-frame path allocates nothing once the particle arrays have reached their size.
/// </summary>
public sealed class ParticleSystem : Component
{
    private static int _autoSeeds;

    private Vector2[] _position = [];
    private Vector2[] _velocity = [];
    private float[] _age = [], _lifetime = [], _size = [], _rotation = [], _spin = [];
    private Color[] _color = [];
    private float _emitOwed;
    private ParticleRandom _rng;
    private int[] _burstCycles = [];
    private int _loops;
    private bool _seeded;
    private List<Color>? _colorKeys;
    private List<Vector2>? _sizeKeys;
    private Mesh? _filledMesh;
    private Vector4 _filledUv;
    private int _filledQuads;

    // ---- main settings ----

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>Starts a new cycle when one ends (otherwise emission stops after <see cref="Duration"/>).</summary>
    public bool Looping { get; set; } = true;

    /// <summary>Starts as if one whole cycle had already run (looping systems only).</summary>
    public bool Prewarm { get; set; }

    public bool PlayOnStart { get; set; } = true;

    /// <summary>Seconds each particle lives: [min, max].</summary>
    public Vector2 StartLifetime { get; set; } = new(1f, 1f);

    /// <summary>Units of the object's space per second at birth, along the shape's direction: [min, max].</summary>
    public Vector2 StartSpeed { get; set; } = new(5f, 5f);

    /// <summary>Edge length of each particle's square in units: [min, max].</summary>
    public Vector2 StartSize { get; set; } = new(1f, 1f);

    /// <summary>Degrees at birth: [min, max].</summary>
    public Vector2 StartRotation { get; set; }

    /// <summary>Degrees per second: [min, max].</summary>
    public Vector2 AngularVelocity { get; set; }

    /// <summary>Colour at birth; with <see cref="StartColor2"/> different, a random mix of the two.</summary>
    public Color StartColor { get; set; } = Color.White;

    public Color StartColor2 { get; set; } = Color.White;

    /// <summary>Acceleration in units per second squared, in the simulation space.</summary>
    public Vector2 Gravity { get; set; }

    public int MaxParticles { get; set; } = 1000;

    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.Local;

    /// <summary>The seed of the system's random choices (used when <see cref="AutoRandomSeed"/> is off).</summary>
    public int RandomSeed { get; set; }

    public bool AutoRandomSeed { get; set; } = true;

    // ---- emission ----

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Bursts as [time in the cycle, count, cycles (0: every cycle… until stopped), interval between cycles].</summary>
    public List<Vector4> Bursts { get; set; } = new();

    public void AddBurst(float time, int count, int cycles = 1, float interval = 0.01f) => Bursts.Add(new Vector4(time, count, cycles, interval));

    // ---- shape ----

    [NotSerialized]
    public ParticleShape Shape { get; } = new();

    public ShapeType ShapeType { get => Shape.Type; set => Shape.Type = value; }

    public float ShapeRadius { get => Shape.Radius; set => Shape.Radius = value; }

    public float ShapeAngle { get => Shape.Angle; set => Shape.Angle = value; }

    public Vector2 ShapeBox { get => Shape.Box; set => Shape.Box = value; }

    public bool ShapeFromRim { get => Shape.FromRim; set => Shape.FromRim = value; }

    // ---- over each particle's life ----

    /// <summary>Multiplies each particle's colour from birth (0) to death (1); null leaves it as born.</summary>
    [NotSerialized]
    public Gradient? ColorOverLifetime { get; set; }

    /// <summary>The colour over life as evenly spaced colours (the scene-file form of <see cref="ColorOverLifetime"/>).</summary>
    public List<Color>? ColorOverLifetimeKeys
    {
        get => _colorKeys;
        set
        {
            _colorKeys = value;
            ColorOverLifetime = value is { Count: > 0 } ? Gradient.Even(value.ToArray()) : null;
        }
    }

    /// <summary>Multiplies each particle's size from birth (0) to death (1); null leaves it as born.</summary>
    [NotSerialized]
    public AnimationCurve? SizeOverLifetime { get; set; }

    /// <summary>The size over life as [time, value] keys (the scene-file form of <see cref="SizeOverLifetime"/>).</summary>
    public List<Vector2>? SizeOverLifetimeKeys
    {
        get => _sizeKeys;
        set
        {
            _sizeKeys = value;
            SizeOverLifetime = value is { Count: > 0 } ? SmoothCurve(value) : null;
        }
    }

    private static AnimationCurve SmoothCurve(List<Vector2> points)
    {
        var keys = new Keyframe[points.Count];
        for (var i = 0; i < points.Count; i++)
        {
            var prev = points[Math.Max(0, i - 1)];
            var next = points[Math.Min(points.Count - 1, i + 1)];
            var slope = next.X > prev.X ? (next.Y - prev.Y) / (next.X - prev.X) : 0f;
            keys[i] = new Keyframe(points[i].X, points[i].Y, slope, slope);
        }
        return new AnimationCurve(keys);
    }

    // ---- state ----

    public bool IsPlaying { get; private set; }

    public bool IsEmitting { get; private set; }

    public bool IsPaused { get; private set; }

    public int ParticleCount { get; private set; }

    /// <summary>Seconds into the current cycle.</summary>
    public float Time { get; private set; }

    /// <summary>Starts (or continues after a pause) emitting and simulating.</summary>
    public void Play()
    {
        if (IsPaused && IsPlaying)
        {
            IsPaused = false;
            return;
        }
        EnsureSeeded();
        IsPlaying = true;
        IsEmitting = true;
        IsPaused = false;
        Time = 0;
        _loops = 0;
        _emitOwed = 0;
        ResetBursts();
        if (Prewarm && Looping && Duration > 0)
        {
            const float step = 1f / 30f;
            for (var t = 0f; t < Duration; t += step) Step(step);
        }
    }

    /// <summary>Stops emitting; live particles play out (or vanish at once with <paramref name="clear"/>).</summary>
    public void Stop(bool clear = false)
    {
        IsEmitting = false;
        if (clear)
        {
            Clear();
            IsPlaying = false;
        }
    }

    public void Pause()
    {
        if (IsPlaying) IsPaused = true;
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => ParticleCount = 0;

    /// <summary>Emits particles at once (also when stopped), up to the limit.</summary>
    public void Emit(int count)
    {
        EnsureSeeded();
        for (var i = 0; i < count; i++) EmitOne();
        if (ParticleCount > 0 && !IsPlaying)
        {
            IsPlaying = true;
            IsEmitting = false;
        }
    }

    /// <summary>Restarts the random choices from <see cref="RandomSeed"/> (or a fresh seed when automatic).</summary>
    public void Reseed()
    {
        var seed = AutoRandomSeed ? (uint)(Environment.TickCount ^ (Interlocked.Increment(ref _autoSeeds) * 0x2545F491)) : (uint)RandomSeed;
        _rng = new ParticleRandom(seed);
        _seeded = true;
    }

    private void EnsureSeeded()
    {
        if (!_seeded) Reseed();
    }

    /// <summary>Advances the system by <paramref name="seconds"/> (what each frame does with its delta).</summary>
    public void Simulate(float seconds)
    {
        if (seconds <= 0 || !IsPlaying || IsPaused) return;
        Step(seconds);
    }

    protected internal override void OnStarted()
    {
        if (PlayOnStart) Play();
    }

    protected internal override void OnFrame() => Simulate(Clock.DeltaTime);

    private void Step(float dt)
    {
        Age(dt);
        if (IsEmitting) EmitOver(dt);
        if (!IsEmitting && ParticleCount == 0 && IsPlaying && !Looping) IsPlaying = false;
    }

    private void Age(float dt)
    {
        var g = Gravity * dt;
        var n = ParticleCount;
        var pos = _position;
        var vel = _velocity;
        var age = _age;
        var life = _lifetime;
        var rot = _rotation;
        var spin = _spin;
        for (var i = 0; i < n; i++)
        {
            var a = age[i] + dt;
            if (a >= life[i])
            {
                // Swap the last live particle into this slot and look at the slot again.
                n--;
                Move(n, i);
                i--;
                continue;
            }
            age[i] = a;
            vel[i] += g;
            pos[i] += vel[i] * dt;
            rot[i] += spin[i] * dt;
        }
        ParticleCount = n;
    }

    private void Move(int from, int to)
    {
        if (from == to) return;
        _position[to] = _position[from];
        _velocity[to] = _velocity[from];
        _age[to] = _age[from];
        _lifetime[to] = _lifetime[from];
        _size[to] = _size[from];
        _rotation[to] = _rotation[from];
        _spin[to] = _spin[from];
        _color[to] = _color[from];
    }

    private void EmitOver(float dt)
    {
        var start = Time;
        var end = start + dt;
        // Rate emission: whole particles owed so far.
        _emitOwed += Math.Max(0f, EmissionRate) * dt;
        var due = (int)_emitOwed;
        _emitOwed -= due;
        for (var i = 0; i < due; i++) EmitOne();
        FireBursts(start, Math.Min(end, Duration));
        if (end < Duration)
        {
            Time = end;
            return;
        }
        if (!Looping)
        {
            Time = Duration;
            IsEmitting = false;
            return;
        }
        // Next cycle: bursts start again; what is left of this step runs in it.
        var rest = end - Duration;
        _loops++;
        ResetBursts();
        Time = 0;
        if (rest > 0 && Duration > 0)
        {
            FireBursts(0, Math.Min(rest, Duration));
            Time = Math.Min(rest, Duration);
        }
    }

    private void ResetBursts()
    {
        if (_burstCycles.Length != Bursts.Count) _burstCycles = new int[Bursts.Count];
        else Array.Clear(_burstCycles);
    }

    /// <summary>Fires every burst repetition whose time falls in [from, to) of the cycle (the start of the first cycle included).</summary>
    private void FireBursts(float from, float to)
    {
        var bursts = Bursts;
        if (_burstCycles.Length != bursts.Count) ResetBursts();
        for (var b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            var cycles = (int)burst.Z;
            var interval = Math.Max(0.0001f, burst.W);
            while (cycles <= 0 || _burstCycles[b] < cycles)
            {
                var at = burst.X + _burstCycles[b] * interval;
                var inWindow = at >= from && at < to || (at == 0 && from == 0 && to == 0);
                if (at >= to || !inWindow) break;
                _burstCycles[b]++;
                for (var k = 0; k < (int)burst.Y; k++) EmitOne();
            }
        }
    }

    private void EnsureCapacity(int count)
    {
        if (_position.Length >= count) return;
        var n = Math.Max(count, Math.Max(16, _position.Length * 2));
        n = Math.Min(n, Math.Max(count, MaxParticles));
        Array.Resize(ref _position, n);
        Array.Resize(ref _velocity, n);
        Array.Resize(ref _age, n);
        Array.Resize(ref _lifetime, n);
        Array.Resize(ref _size, n);
        Array.Resize(ref _rotation, n);
        Array.Resize(ref _spin, n);
        Array.Resize(ref _color, n);
    }

    private void EmitOne()
    {
        if (ParticleCount >= MaxParticles) return;
        EnsureCapacity(ParticleCount + 1);
        var i = ParticleCount++;
        Shape.Sample(ref _rng, out var p, out var dir);
        var speed = _rng.Range(StartSpeed);
        var v = dir * speed;
        var size = _rng.Range(StartSize);
        if (SimulationSpace == SimulationSpace.World)
        {
            // Born in the object's space and handed to the world: place, speed and size all scale with the object.
            var m = Transform.LocalToWorld;
            p = Vector2.Transform(p, m);
            v = Vector2.TransformNormal(v, m);
            size *= MathF.Sqrt(MathF.Abs(m.GetDeterminant()));
        }
        _position[i] = p;
        _velocity[i] = v;
        _age[i] = 0;
        _lifetime[i] = Math.Max(0.0001f, _rng.Range(StartLifetime));
        _size[i] = size;
        _rotation[i] = _rng.Range(StartRotation) * (MathF.PI / 180f);
        _spin[i] = _rng.Range(AngularVelocity) * (MathF.PI / 180f);
        _color[i] = StartColor == StartColor2 ? StartColor : Color.Lerp(StartColor, StartColor2, _rng.Next01());
    }

    /// <summary>
    /// The matrix from the space the particles live in to the world: the object's transform for local
    /// simulation, identity for world simulation.
    /// </summary>
    public Matrix3x2 SimulationToWorld => SimulationSpace == SimulationSpace.Local ? Transform.LocalToWorld : Matrix3x2.Identity;

    /// <summary>A live particle's position in the simulation space (for tests and tools).</summary>
    public Vector2 GetParticlePosition(int index) =>
        (uint)index < (uint)ParticleCount ? _position[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>
    /// Fills <paramref name="mesh"/> with one textured quad per live particle, in the simulation space, with
    /// texture coordinates of <paramref name="uv"/> (left, top, right, bottom) and colour and size over life applied.
    /// </summary>
    public void BuildMesh(Mesh mesh, Vector4 uv)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var n = ParticleCount;
        mesh.Clear();
        mesh.EnsureVertices(n * 4);
        mesh.EnsureIndices(n * 6);
        var verts = mesh.Vertices;
        var uvs = mesh.Uvs;
        var cols = mesh.Colors;
        var idx = mesh.Indices;
        var gradient = ColorOverLifetime;
        var curve = SizeOverLifetime;
        Vector2 uvLL = new(uv.X, uv.W), uvUL = new(uv.X, uv.Y), uvUR = new(uv.Z, uv.Y), uvLR = new(uv.Z, uv.W);
        // Texture coordinates and triangles are the same for every quad: those already in this mesh stay.
        var same = ReferenceEquals(mesh, _filledMesh) && uv == _filledUv && mesh.Uvs.Length >= _filledQuads * 4;
        var fixedFrom = same ? _filledQuads : 0;
        for (var i = fixedFrom; i < n; i++)
        {
            var v = i * 4;
            uvs[v] = uvLL;
            uvs[v + 1] = uvUL;
            uvs[v + 2] = uvUR;
            uvs[v + 3] = uvLR;
            var k = i * 6;
            idx[k] = v;
            idx[k + 1] = v + 1;
            idx[k + 2] = v + 2;
            idx[k + 3] = v;
            idx[k + 4] = v + 2;
            idx[k + 5] = v + 3;
        }
        if (n > fixedFrom || !same)
        {
            _filledMesh = mesh;
            _filledUv = uv;
            _filledQuads = Math.Max(n, fixedFrom);
        }
        for (var i = 0; i < n; i++)
        {
            var t = _age[i] / _lifetime[i];
            var half = _size[i] * 0.5f * (curve?.Evaluate(t) ?? 1f);
            var color = gradient is null ? _color[i] : _color[i] * gradient.Evaluate(t);
            var (s, c) = MathF.SinCos(_rotation[i]);
            var ax = new Vector2(c * half, s * half);
            var ay = new Vector2(-s * half, c * half);
            var p = _position[i];
            var v = i * 4;
            verts[v] = p - ax - ay;
            verts[v + 1] = p - ax + ay;
            verts[v + 2] = p + ax + ay;
            verts[v + 3] = p + ax - ay;
            cols[v] = cols[v + 1] = cols[v + 2] = cols[v + 3] = color;
        }
        mesh.VertexCount = n * 4;
        mesh.IndexCount = n * 6;
    }
}
