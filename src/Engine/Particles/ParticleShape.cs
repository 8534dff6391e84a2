using System.Numerics;

namespace Engine.Particles;

/// <summary>The area particles are born in and the direction they set off in.</summary>
public enum ShapeType
{
    /// <summary>From a disc of <see cref="ParticleShape.Radius"/>, upwards (the object's +Y), spread by <see cref="ParticleShape.Angle"/>.</summary>
    Cone,

    /// <summary>From a disc of <see cref="ParticleShape.Radius"/> (or its rim), outwards from the centre.</summary>
    Circle,

    /// <summary>From a rectangle of <see cref="ParticleShape.Box"/>, upwards.</summary>
    Box,

    /// <summary>From a line of <see cref="ParticleShape.Radius"/> on both sides of the centre along X, upwards.</summary>
    Edge,
}

/// <summary>The emitter shape of a particle system, in the system's local space.</summary>
public sealed class ParticleShape
{
    public ShapeType Type { get; set; } = ShapeType.Cone;

    public float Radius { get; set; } = 1f;

    /// <summary>Half the opening of a cone in degrees (0: a straight jet).</summary>
    public float Angle { get; set; } = 25f;

    public Vector2 Box { get; set; } = Vector2.One;

    /// <summary>Circle only: born on the rim instead of anywhere inside.</summary>
    public bool FromRim { get; set; }

    /// <summary>Turns each start direction by a random angle up to this many degrees either way.</summary>
    public float RandomizeDirection { get; set; }

    internal void Sample(ref ParticleRandom rng, out Vector2 position, out Vector2 direction)
    {
        switch (Type)
        {
            case ShapeType.Circle:
            {
                var a = rng.Range(0f, MathF.Tau);
                var r = FromRim ? Radius : Radius * MathF.Sqrt(rng.Next01());
                direction = new Vector2(MathF.Cos(a), MathF.Sin(a));
                position = direction * r;
                break;
            }
            case ShapeType.Box:
                position = new Vector2(rng.Range(-0.5f, 0.5f) * Box.X, rng.Range(-0.5f, 0.5f) * Box.Y);
                direction = new Vector2(0, 1);
                break;
            case ShapeType.Edge:
                position = new Vector2(rng.Range(-Radius, Radius), 0);
                direction = new Vector2(0, 1);
                break;
            default:
            {
                var a = rng.Range(0f, MathF.Tau);
                position = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (Radius * MathF.Sqrt(rng.Next01()));
                // Particles leave at an angle that grows with their distance from the centre, like a real cone.
                var spread = Radius > 0 ? position.X / Radius : rng.Range(-1f, 1f);
                var tilt = spread * Angle * (MathF.PI / 180f);
                direction = new Vector2(-MathF.Sin(tilt), MathF.Cos(tilt));
                break;
            }
        }
        if (RandomizeDirection > 0)
        {
            var turn = rng.Range(-RandomizeDirection, RandomizeDirection) * (MathF.PI / 180f);
            var (s, c) = MathF.SinCos(turn);
            direction = new Vector2(direction.X * c - direction.Y * s, direction.X * s + direction.Y * c);
        }
    }
}

/// <summary>A small, fast, seedable random generator (xorshift) kept by value in the particle system.</summary>
internal struct ParticleRandom
{
    private uint _state;

    public ParticleRandom(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    public uint NextUInt()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x;
    }

    public float Next01() => (NextUInt() >> 8) * (1f / 16777216f);

    public float Range(float min, float max) => min + (max - min) * Next01();

    public float Range(Vector2 range) => range.X + (range.Y - range.X) * Next01();
}
