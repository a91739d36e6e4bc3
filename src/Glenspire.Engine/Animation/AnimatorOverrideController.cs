namespace Glenspire.Engine.Animation;

/// <summary>
/// Another controller's states with some clips replaced: <c>this["Base"] = clip</c> makes every state
/// that plays the clip named "Base" play <c>clip</c> instead. Unreplaced clips play as in the base.
/// </summary>
public sealed class AnimatorOverrideController : RuntimeAnimatorController
{
    private readonly Dictionary<string, AnimationClip> _overrides = new(StringComparer.Ordinal);

    public AnimatorOverrideController(RuntimeAnimatorController baseController)
    {
        BaseController = baseController;
    }

    public RuntimeAnimatorController BaseController { get; }

    public override string Name => BaseController.Name;

    public override IReadOnlyList<AnimatorState> States => BaseController.States;

    /// <summary>The clip now playing in place of the base clip of that name (the base clip when not replaced; null for an unknown name).</summary>
    public AnimationClip? this[string originalClipName]
    {
        get => _overrides.TryGetValue(originalClipName, out var c)
            ? c
            : BaseController.Clips.FirstOrDefault(k => k.Name == originalClipName);
        set
        {
            if (value is null)
            {
                _overrides.Remove(originalClipName);
            }
            else
            {
                _overrides[originalClipName] = value;
            }
        }
    }

    public override AnimationClip ClipOf(AnimatorState state)
    {
        var original = BaseController.ClipOf(state);
        return _overrides.GetValueOrDefault(original.Name, original);
    }
}
