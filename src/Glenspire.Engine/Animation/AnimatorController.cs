namespace Glenspire.Engine.Animation;

/// <summary>
/// A plain state machine: one state per clip (or as given). <see cref="CreateBase"/> makes the shared
/// "BaseController" whose state "Run" plays the clip slot "Base", to be filled through an
/// <see cref="AnimatorOverrideController"/>.
/// </summary>
public sealed class AnimatorController : RuntimeAnimatorController
{
    /// <summary>Name of the shared base controller.</summary>
    public const string BaseName = "BaseController";

    /// <summary>Clip slot of the base controller.</summary>
    public const string BaseSlot = "Base";

    /// <summary>State of the base controller that plays the slot.</summary>
    public const string BaseState = "Run";

    private readonly AnimatorState[] _states;

    public AnimatorController(string name, IEnumerable<AnimatorState> states)
    {
        Name = name;
        _states = states.ToArray();
    }

    public override string Name { get; }

    public override IReadOnlyList<AnimatorState> States => _states;

    /// <summary>A controller with one state per clip, named after the clip.</summary>
    public static AnimatorController FromClips(string name, IEnumerable<AnimationClip> clips) =>
        new(name, clips.Select(c => new AnimatorState(c.Name, c)));

    /// <summary>A new "BaseController": state "Run" playing the empty slot clip "Base".</summary>
    public static AnimatorController CreateBase() =>
        new(BaseName, [new AnimatorState(BaseState, AnimationClip.Empty(BaseSlot))]);

    public override AnimationClip ClipOf(AnimatorState state) => state.Clip;
}
