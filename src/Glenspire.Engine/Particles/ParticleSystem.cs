using System.Numerics;
using Glenspire.Engine.Objects;
using Glenspire.Engine.Rendering;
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
