using System.Numerics;
using Glenspire.Engine.Geometry;
using Glenspire.Engine.Objects;
using Glenspire.Engine.Transforms;

namespace Glenspire.Engine.Particles;

/// <summary>
/// Emits and moves particles on the frame clock (scaled time) while enabled; a
/// <see cref="ParticleSystemRenderer"/> on the same object draws them as small boxes. Play and stop
/// reach the particle systems of active descendants too unless told otherwise. A run's randomness
/// comes from its seed: <see cref="RandomSeed"/>, or a seed drawn from the runtime's random source
/// at each start when <see cref="UseAutoRandomSeed"/> is on.
/// </summary>
public sealed class ParticleSystem : Component
{
    private readonly ParticleSimulation _simulation;

    public ParticleSystem()
    {
        _simulation = new ParticleSimulation(Settings);
    }

    public ParticleSettings Settings { get; } = new();

    // The settings again as plain values, the form object templates can set.

    public float Duration
    {
        get => Settings.Duration;
        set => Settings.Duration = value;
    }

    public bool Loop
    {
        get => Settings.Loop;
        set => Settings.Loop = value;
    }

    public int MaxParticles
    {
        get => Settings.MaxParticles;
        set => Settings.MaxParticles = value;
    }

    public float RateOverTime
    {
        get => Settings.RateOverTime;
        set => Settings.RateOverTime = value;
    }

    /// <summary>Lifetime range (min, max) in seconds.</summary>
    public Vector2 StartLifetime
    {
        get => new(Settings.StartLifetime.Min, Settings.StartLifetime.Max);
        set => Settings.StartLifetime = new ParticleRange(value.X, value.Y);
    }

    /// <summary>Speed range (min, max).</summary>
    public Vector2 StartSpeed
    {
        get => new(Settings.StartSpeed.Min, Settings.StartSpeed.Max);
        set => Settings.StartSpeed = new ParticleRange(value.X, value.Y);
    }

    /// <summary>Size range (min, max).</summary>
    public Vector2 StartSize
    {
        get => new(Settings.StartSize.Min, Settings.StartSize.Max);
        set => Settings.StartSize = new ParticleRange(value.X, value.Y);
    }

    /// <summary>One start colour for every particle (a gradient start colour is set through <see cref="Settings"/>).</summary>
    public Color StartColor
    {
        get => Settings.StartColor.Color;
        set => Settings.StartColor = new ParticleColor(value);
    }

    public Vector3 Gravity
    {
        get => Settings.Gravity;
        set => Settings.Gravity = value;
    }

    /// <summary>The single burst (time, count): setting it replaces every burst, and a count of 0 leaves none.</summary>
    public Vector2 Burst
    {
        get => Settings.Bursts.Count > 0 ? new Vector2(Settings.Bursts[0].Time, Settings.Bursts[0].Count) : Vector2.Zero;
        set
        {
            Settings.Bursts.Clear();
            if (value.Y >= 1f)
            {
                Settings.Bursts.Add(new ParticleBurst(value.X, (int)value.Y));
            }
        }
    }

    public ParticleShape Shape
    {
        get => Settings.Shape;
        set => Settings.Shape = value;
    }

    public float ShapeRadius
    {
        get => Settings.ShapeRadius;
        set => Settings.ShapeRadius = value;
    }

    public float ShapeAngle
    {
        get => Settings.ShapeAngle;
        set => Settings.ShapeAngle = value;
    }

    public SimulationSpace SimulationSpace
    {
        get => Settings.SimulationSpace;
        set => Settings.SimulationSpace = value;
    }

    public float EndSizeFactor
    {
        get => Settings.EndSizeFactor;
        set => Settings.EndSizeFactor = value;
    }

    public bool FadeOut
    {
        get => Settings.FadeOut;
        set => Settings.FadeOut = value;
    }

    public bool PlayOnAwake
    {
        get => Settings.PlayOnAwake;
        set => Settings.PlayOnAwake = value;
    }

    public uint RandomSeed { get; set; }

    public bool UseAutoRandomSeed { get; set; } = true;

    /// <summary>The object whose space particles move in when the space is <see cref="SimulationSpace.Custom"/> (none: the world).</summary>
    public Transform? CustomSimulationSpace { get; set; }

    public bool IsPlaying => _simulation.IsPlaying;

    public bool IsEmitting => _simulation.IsEmitting;

    /// <summary>Not playing: never started, or stopped with every particle gone.</summary>
    public bool IsStopped => !_simulation.IsPlaying;

    public int ParticleCount => _simulation.ParticleCount;

    public IReadOnlyList<Particle> Particles => _simulation.Particles;

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => _simulation.Time;

    /// <summary>The seed of the current run.</summary>
    public uint CurrentSeed => _simulation.Seed;

    /// <summary>Starts a new run (from time 0 with a fresh seed) unless it is already emitting.</summary>
    public void Play(bool withChildren = true)
    {
        foreach (var s in Family(withChildren))
        {
            s.PlaySelf();
        }
    }

    /// <summary>Stops emitting; live particles die on their own clock unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        foreach (var s in Family(withChildren))
        {
            s._simulation.Stop(clear);
        }
    }

    public void Clear(bool withChildren = true)
    {
        foreach (var s in Family(withChildren))
        {
            s._simulation.Clear();
        }
    }

    /// <summary>Advances this system (not its children) by <paramref name="deltaTime"/> seconds.</summary>
    public void Simulate(float deltaTime) => _simulation.Step(deltaTime, EmitterToSpace());

    /// <summary>Local space of the particles to world space, for drawing.</summary>
    public Matrix4x4 SpaceToWorld() => Settings.SimulationSpace switch
    {
        SimulationSpace.Local => TransformMatrices.LocalToWorld(Transform),
        SimulationSpace.Custom when CustomSimulationSpace is not null => TransformMatrices.LocalToWorld(CustomSimulationSpace),
        _ => Matrix4x4.Identity,
    };

    protected internal override void OnEnabled()
    {
        if (Settings.PlayOnAwake && !IsPlaying)
        {
            PlaySelf();
        }
    }

    protected internal override void OnFrame() => Simulate(Time.DeltaTime);

    private void PlaySelf()
    {
        var seed = UseAutoRandomSeed ? (uint)Runtime.Random.Range(0, int.MaxValue) : RandomSeed;
        _simulation.Play(seed);
    }

    private Matrix4x4 EmitterToSpace() => Settings.SimulationSpace switch
    {
        SimulationSpace.Local => Matrix4x4.Identity,
        SimulationSpace.Custom when CustomSimulationSpace is not null =>
            TransformMatrices.LocalToWorld(Transform) * TransformMatrices.WorldToLocal(CustomSimulationSpace),
        _ => TransformMatrices.LocalToWorld(Transform),
    };

    private IEnumerable<ParticleSystem> Family(bool withChildren) =>
        withChildren ? GameObject.GetComponentsInChildren<ParticleSystem>() : [this];
}
