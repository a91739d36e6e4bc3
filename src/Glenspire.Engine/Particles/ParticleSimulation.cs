using System.Numerics;

namespace Glenspire.Engine.Particles;

/// <summary>
/// The clock and particles of one particle system, stepped by explicit times so runs repeat: the
/// same seed and steps give the same particles. A particle emitted during a step is aged by the
/// part of the step after its emission, so it dies exactly its lifetime after it was emitted.
/// </summary>
public sealed class ParticleSimulation
{
    private readonly List<Particle> _particles = [];
    private readonly ParticleRandom _random = new(0);
    private float _rateCarry;

    public ParticleSimulation(ParticleSettings settings)
    {
        Settings = settings;
    }

    public ParticleSettings Settings { get; }

    public IReadOnlyList<Particle> Particles => _particles;

    public int ParticleCount => _particles.Count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time { get; private set; }

    /// <summary>Playing: emitting, or waiting for emitted particles to die.</summary>
    public bool IsPlaying { get; private set; }

    public bool IsEmitting { get; private set; }

    /// <summary>The seed of the current run.</summary>
    public uint Seed { get; private set; }

    /// <summary>Starts a new run from time 0 with <paramref name="seed"/>; nothing while already playing.</summary>
    public void Play(uint seed)
    {
        if (IsPlaying)
        {
            if (!IsEmitting)
            {
                Restart(seed);
            }
            return;
        }
        Restart(seed);
    }

    /// <summary>Stops emitting; live particles run out unless <paramref name="clear"/>, which also ends the run.</summary>
    public void Stop(bool clear)
    {
        IsEmitting = false;
        if (clear)
        {
            _particles.Clear();
            IsPlaying = false;
        }
        else if (_particles.Count == 0)
        {
            IsPlaying = false;
        }
    }

    public void Clear() => _particles.Clear();

    /// <summary>
    /// Advances by <paramref name="dt"/> seconds (zero, negative or not finite: nothing). New particles are
    /// placed by <paramref name="emitterToSpace"/>, the emitter's placement in simulation space. A step
    /// over many cycles of a looping system passes over the cycles whose particles would all be dead
    /// by its end, so it costs about as much as the cycles that leave survivors.
    /// </summary>
    public void Step(float dt, Matrix4x4 emitterToSpace)
    {
        if (!IsPlaying || !(dt > 0f) || !float.IsFinite(dt))
        {
            return;
        }
        Age(dt);
        var rest = dt;
        while (IsEmitting && rest > 0f)
        {
            if (Settings.Loop && Time == 0f)
            {
                rest = PassDeadCycles(rest);
            }
            // A cycle cut shorter than the time already in it ends now.
            var step = MathF.Max(0f, MathF.Min(rest, Settings.Duration - Time));
            EmitBetween(Time, Time + step, rest - step, emitterToSpace);
            Time += step;
            // A rest too large for the step to change it would never run out.
            rest = step > 0f && rest - step == rest ? 0f : rest - step;
            if (Time >= Settings.Duration)
            {
                if (Settings.Loop)
                {
                    Time = 0f;
                }
                else
                {
                    Time = Settings.Duration;
                    IsEmitting = false;
                }
            }
        }
        if (!IsEmitting && _particles.Count == 0)
        {
            IsPlaying = false;
        }
    }

    // The rest of a step once the whole cycles at its start, whose emissions would all be dead by its end, are passed.
    private float PassDeadCycles(float rest)
    {
        var lifetime = MathF.Max(0f, MathF.Max(Settings.StartLifetime.Min, Settings.StartLifetime.Max));
        var spare = rest - lifetime;
        // A lifetime that is not a number passes nothing (NaN fails the test).
        return spare > Settings.Duration ? lifetime + spare % Settings.Duration : rest;
    }

    private void Restart(uint seed)
    {
        Seed = seed;
        _random.Reseed(unchecked((int)seed));
        Time = 0f;
        _rateCarry = 0f;
        IsPlaying = true;
        IsEmitting = true;
    }

    private void Age(float dt)
    {
        var gravity = Settings.Gravity;
        var write = 0;
        for (var i = 0; i < _particles.Count; i++)
        {
            var p = _particles[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0f)
            {
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            _particles[write++] = p;
        }
        _particles.RemoveRange(write, _particles.Count - write);
    }

    // Emits what falls in the cycle interval [from, to); ageAfter is the rest of the frame step after it.
    private void EmitBetween(float from, float to, float ageAfter, Matrix4x4 emitterToSpace)
    {
        foreach (var burst in Settings.Bursts)
        {
            if (burst.Time >= from && burst.Time < to)
            {
                // No more than the cap can be kept from one burst, so a huge count costs no more than that.
                var count = Math.Min(burst.Count, Settings.MaxParticles);
                for (var i = 0; i < count; i++)
                {
                    Emit(to - burst.Time + ageAfter, emitterToSpace);
                }
            }
        }
        // A rate that is negative or not a number emits nothing, and leaves the carry usable for a later good rate.
        var rate = Settings.RateOverTime;
        if (rate > 0f)
        {
            _rateCarry += rate * (to - from);
        }
        var n = (int)MathF.Min(MathF.Floor(_rateCarry), Math.Max(Settings.MaxParticles, 0));
        _rateCarry = float.IsFinite(_rateCarry) ? _rateCarry - MathF.Floor(_rateCarry) : 0f;
        for (var i = 0; i < n; i++)
        {
            Emit(ageAfter, emitterToSpace);
        }
    }

    private void Emit(float age, Matrix4x4 emitterToSpace)
    {
        // Draws happen even for particles that are not kept, so a cap never shifts later draws.
        var s = Settings;
        var (offset, direction) = ShapeSample(s);
        var p = new Particle
        {
            StartLifetime = s.StartLifetime.At(_random.NextSingle()),
            Size = s.StartSize.At(_random.NextSingle()),
            Color = s.StartColor.At(_random.NextSingle()),
        };
        var speed = s.StartSpeed.At(_random.NextSingle());
        if (_particles.Count >= s.MaxParticles || p.StartLifetime <= age)
        {
            return;
        }
        p.RemainingLifetime = p.StartLifetime - age;
        p.Velocity = Vector3.TransformNormal(direction * speed, emitterToSpace);
        p.Position = Vector3.Transform(offset, emitterToSpace) + p.Velocity * age + s.Gravity * (0.5f * age * age);
        p.Velocity += s.Gravity * age;
        _particles.Add(p);
    }

    private (Vector3 Offset, Vector3 Direction) ShapeSample(ParticleSettings s)
    {
        var dir = RandomUnit();
        switch (s.Shape)
        {
            case ParticleShape.Sphere:
                return (dir * (s.ShapeRadius * MathF.Cbrt(_random.NextSingle())), dir);
            case ParticleShape.Hemisphere:
                dir.Y = MathF.Abs(dir.Y);
                return (dir * (s.ShapeRadius * MathF.Cbrt(_random.NextSingle())), dir);
            case ParticleShape.Cone:
            {
                var angle = _random.NextSingle() * MathF.Tau;
                var r = s.ShapeRadius * MathF.Sqrt(_random.NextSingle());
                var spread = MathF.Tan(Math.Clamp(s.ShapeAngle, 0f, 89f) * MathF.PI / 180f);
                var radial = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
                var offset = radial * r;
                var edge = s.ShapeRadius > 0f ? r / s.ShapeRadius : _random.NextSingle();
                return (offset, Vector3.Normalize(Vector3.UnitY + radial * (spread * edge)));
            }
            default:
                return (Vector3.Zero, dir);
        }
    }

    private Vector3 RandomUnit()
    {
        var z = _random.NextSingle() * 2f - 1f;
        var a = _random.NextSingle() * MathF.Tau;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), z, r * MathF.Sin(a));
    }
}
