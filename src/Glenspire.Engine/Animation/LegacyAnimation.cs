using Glenspire.Engine.Logging;
using Glenspire.Engine.Objects;

namespace Glenspire.Engine.Animation;

/// <summary>
/// A plain clip player: clips by name, one playing at a time, each with its own speed. It steps
/// itself by the frame time while enabled (or by <see cref="Step"/>). A looping clip plays until
/// stopped; any other clip stops at its end and holds its last pose. With
/// <see cref="PlayAutomatically"/> the default <see cref="Clip"/> starts every time the player is enabled,
/// so a reused object plays its animation again from the start.
/// </summary>
public sealed class LegacyAnimation : Component
{
    private readonly List<LegacyAnimationState> _states = [];
    private PoseWriter? _pose;
    private LegacyAnimationState? _playing;

    /// <summary>The default clip (played by <see cref="Play()"/> and automatically).</summary>
    public AnimationClip? Clip { get; set; }

    public bool PlayAutomatically { get; set; } = true;

    /// <summary>Whether any clip is playing.</summary>
    public bool IsPlaying => _playing is { IsPlaying: true };

    public IReadOnlyList<LegacyAnimationState> States => _states;

    /// <summary>The state of that name, or null.</summary>
    public LegacyAnimationState? this[string name]
    {
        get
        {
            foreach (var state in _states)
            {
                if (state.Name == name)
                {
                    return state;
                }
            }
            return null;
        }
    }

    /// <summary>Adds a clip under a name (its own name when none is given), replacing one of the same name.</summary>
    public LegacyAnimationState AddClip(AnimationClip clip, string? name = null)
    {
        name ??= clip.Name;
        _states.RemoveAll(s => s.Name == name);
        var state = new LegacyAnimationState(name, clip);
        _states.Add(state);
        Clip ??= clip;
        return state;
    }

    /// <summary>Plays the default clip from the start, under the name it was added with; false when there is none.</summary>
    public bool Play() => Clip is { } clip && Play((StateOf(clip) ?? AddClip(clip)).Name);

    /// <summary>Plays the named clip from the start, stopping any other; an unknown name is logged and returns false.</summary>
    public bool Play(string name)
    {
        var state = this[name];
        if (state is null)
        {
            EngineLog.Warn($"Clip player on {GameObject.Name}: no clip '{name}'");
            return false;
        }
        if (_playing is not null && _playing != state)
        {
            _playing.IsPlaying = false;
        }
        _playing = state;
        state.Seconds = 0.0;
        state.IsPlaying = true;
        Pose(state);
        return true;
    }

    private LegacyAnimationState? StateOf(AnimationClip clip)
    {
        foreach (var state in _states)
        {
            if (state.Clip == clip)
            {
                return state;
            }
        }
        return null;
    }

    public bool IsPlayingClip(string name) => _playing is { IsPlaying: true } p && p.Name == name;

    public void Stop()
    {
        if (_playing is not null)
        {
            _playing.IsPlaying = false;
        }
        _playing = null;
    }

    /// <summary>Advances the playing clip by <paramref name="deltaTime"/> times its speed; zero or negative does nothing, nor does a speed that is not a number.</summary>
    public void Step(float deltaTime)
    {
        var state = _playing;
        if (state is not { IsPlaying: true } || !(deltaTime > 0f))
        {
            return;
        }
        var next = state.Seconds + (double)deltaTime * state.Speed;
        if (!double.IsFinite(next))
        {
            return;
        }
        state.Seconds = next;
        if (!state.Clip.Loop && state.Seconds >= state.Clip.Length)
        {
            state.Seconds = state.Clip.Length;
            state.IsPlaying = false;
        }
        Pose(state);
    }

    protected internal override void OnEnabled()
    {
        if (PlayAutomatically && Clip is not null)
        {
            Play();
        }
    }

    protected internal override void OnFrame() => Step(Time.DeltaTime);

    private void Pose(LegacyAnimationState state)
    {
        _pose ??= new PoseWriter(GameObject);
        _pose.Apply(state.Clip, state.Seconds);
    }
}
