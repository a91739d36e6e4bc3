using Glenspire.Engine.Logging;
using Glenspire.Engine.Objects;

namespace Glenspire.Engine.Animation;

/// <summary>
/// An animation state machine on an object: it plays one state of its controller at a time and
/// poses the transforms below its object from that state's clip. While enabled it steps itself by
/// the frame time times <see cref="Speed"/>; switched off (<c>Enabled = false</c>) it moves only when
/// <see cref="Update"/> is called, which takes any step, zero and negative included (time never goes
/// below the start of the state; a step or speed that is not a number holds the pose). Playing a state always starts it at the given normalised time.
/// </summary>
public sealed class Animator : Component
{
    private RuntimeAnimatorController? _controller;
    private AnimatorState? _state;
    private PoseWriter? _pose;
    // Seconds into the state, kept in double so a clip looping for days still moves by a frame's time.
    private double _time;

    /// <summary>The controller; setting one enters its default state at time 0, setting none stops playing.</summary>
    public RuntimeAnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _state = value?.DefaultState;
            _time = 0f;
        }
    }

    /// <summary>Playback speed multiplier of every state (1: as authored; 0 holds the pose).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The poses this animator has written onto its model (a step that would write the pose it holds writes none).</summary>
    public int PosesWritten => _pose?.Written ?? 0;

    /// <summary>The state playing now, or null.</summary>
    public AnimatorState? CurrentState => _state;

    /// <summary>The hash of a state name, the form states are played by.</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            var hash = 2166136261u;
            foreach (var ch in name)
            {
                hash = (hash ^ ch) * 16777619u;
            }
            return (int)hash;
        }
    }

    /// <summary>The playing state on layer 0 (the only layer); a default snapshot when nothing plays.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer = 0)
    {
        if (_state is null || _controller is null)
        {
            return default;
        }
        var clip = _controller.ClipOf(_state);
        var normalized = clip.Length > 0f ? (float)(_time / clip.Length) : 1f;
        return new AnimatorStateInfo(_state.Hash, _state.Name, normalized, clip.Length, clip.Loop, _state.Speed * Speed);
    }

    /// <summary>Plays the named state from <paramref name="normalizedTime"/>; an unknown name is logged and changes nothing.</summary>
    public bool Play(string stateName, float normalizedTime = 0f) => Play(StringToHash(stateName), normalizedTime, stateName);

    /// <summary>Plays the state of that hash from <paramref name="normalizedTime"/>; an unknown hash is logged and changes nothing.</summary>
    public bool Play(int stateHash, float normalizedTime = 0f) => Play(stateHash, normalizedTime, null);

    /// <summary>Advances the playing state by <paramref name="deltaTime"/> seconds times the speeds and poses the model.</summary>
    public void Update(float deltaTime)
    {
        if (_state is null || _controller is null || !float.IsFinite(deltaTime))
        {
            return;
        }
        var next = _time + (double)deltaTime * Speed * _state.Speed;
        if (!double.IsFinite(next))
        {
            return;
        }
        _time = Math.Max(0.0, next);
        _pose ??= new PoseWriter(GameObject, MissingPath);
        _pose.Apply(_controller.ClipOf(_state), _time);
    }

    /// <summary>
    /// Asks for what the next <see cref="Update"/> reads to be brought into the processor's cache (see
    /// <see cref="CachePrefetch"/>), one level of references a call, each asked one call after the level before it: 0 the
    /// writer of the poses, the state and the controller, 1 what the writer holds (its transforms and their posing by
    /// slot, the clip it poses), 2 the transforms the clip poses. Hints only: nothing is read that a pose would not
    /// read, nothing is written.
    /// </summary>
    public void PrefetchPose(int level)
    {
        if (level == 0)
        {
            CachePrefetch.Object(_pose, 128);
            CachePrefetch.Object(_state, 64);
            CachePrefetch.Object(_controller, 64);
        }
        else
        {
            _pose?.Prefetch(level - 1);
        }
    }

    /// <summary>Poses a figure built from a model through the model's rig: <paramref name="slots"/> are its transforms by slot.</summary>
    internal void UseRig(PoseRig rig, Transforms.Transform[] slots) => _pose = new PoseWriter(GameObject, rig, slots, MissingPath);

    protected internal override void OnFrame() => Update(Time.DeltaTime);

    private void MissingPath(string path) => EngineLog.Warn($"Animator on {GameObject.Name}: clip path '{path}' names no object");

    private bool Play(int hash, float normalizedTime, string? name)
    {
        var state = _controller?.FindState(hash);
        if (state is null)
        {
            EngineLog.Warn($"Animator on {GameObject.Name}: no state {name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)} in {_controller?.Name ?? "no controller"}");
            return false;
        }
        _state = state;
        var length = _controller!.ClipOf(state).Length;
        var start = (double)normalizedTime * length;
        _time = double.IsFinite(start) && start > 0.0 ? start : 0.0;
        return true;
    }
}
