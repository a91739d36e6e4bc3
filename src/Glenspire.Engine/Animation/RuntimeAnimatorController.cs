namespace Glenspire.Engine.Animation;

/// <summary>What an <see cref="Animator"/> plays: its states, the state it starts in, and the clip each state plays.</summary>
public abstract class RuntimeAnimatorController
{
    public abstract string Name { get; }

    public abstract IReadOnlyList<AnimatorState> States { get; }

    /// <summary>The state entered when the controller is set (the first state; none when empty).</summary>
    public AnimatorState? DefaultState => States.Count > 0 ? States[0] : null;

    /// <summary>The clips of every state, in state order; the first clip is the controller's first clip.</summary>
    public IEnumerable<AnimationClip> Clips => States.Select(ClipOf);

    /// <summary>The clip of the first state (the first of <see cref="Clips"/>), or null without states; makes nothing.</summary>
    public AnimationClip? FirstClip => DefaultState is { } first ? ClipOf(first) : null;

    /// <summary>The clip the state plays under this controller.</summary>
    public abstract AnimationClip ClipOf(AnimatorState state);

    public AnimatorState? FindState(int hash)
    {
        var states = States;
        for (var i = 0; i < states.Count; i++)
        {
            if (states[i].Hash == hash)
            {
                return states[i];
            }
        }
        return null;
    }

    public AnimatorState? FindState(string name) => FindState(Animator.StringToHash(name));
}
