using System.Numerics;
using Glenspire.Engine.Animation;
using Glenspire.Engine.Objects;
using Glenspire.Entity;
using Glenspire.Framework.Resources;

namespace Glenspire.Battle.World.Units;

/// <summary>
/// Keeps a unit's model animation in lockstep with its action frames: the model's animation state machine is
/// switched off and stepped by hand by exactly the action frames that passed, so pauses and every speed of
/// the unit's clock and action apply to the animation too. When the action's tag changes, the controller
/// named by the action's "Anim" ("Anims/" + name) is loaded; a model without a controller of its own plays
/// each controller's first clip through "BaseController". A missing controller keeps the animation as it is.
/// Controllers come by name from the resource manager, which also knows the runtime's model clips.
/// </summary>
public sealed class UnitAnimatorController : Component
{
    /// <summary>Name of the shared controller of models without their own.</summary>
    public const string BaseControllerName = AnimatorController.BaseName;

    /// <summary>Prefix of the resource names of action controllers.</summary>
    public const string AnimPrefix = "Anims/";

    private readonly Dictionary<GameObject, Pose> _bindPoses = new();
    private Unit? _unit;
    private Animator? _animator;
    private AnimatorOverrideController? _overrideController;
    private int _animatorFrame;
    private string? _currActionTag;
    private bool _useBase;

    /// <summary>The model's state machine this component steps, or null when the model has none.</summary>
    public Animator? animator => _animator;

    protected override void OnCreated()
    {
        _unit = GetComponent<Unit>();
        _animator = GameObject.GetComponentInChildren<Animator>(true);
        if (_animator is not null)
        {
            _animator.Enabled = false;
            if (_animator.Controller is null)
            {
                _animator.Controller = LoadController(BaseControllerName) ?? AnimatorController.CreateBase();
                _useBase = true;
            }
        }
        _unit?.Animated(this, _animator);
        Initialise();
    }

    protected override void OnEnabled() => Initialise();

    protected override void OnDisabled() => RestorePoses();

    private static RuntimeAnimatorController? LoadController(string name) => ResourceManager.GetAnimControler(name);

    protected override void OnFrame()
    {
        if (_animator is null || _unit is null)
            return;
        // The playing action itself: between two actions the unit's stand-in for none would be made each frame.
        var player = _unit.unitAction;
        var action = player.Playing;
        if (action is null || Utility.IsNullOrFalse(action))
            return;
        // Read through the player's slots, as its step has just read them: in place (a read by name would make a value
        // node for them) and without looking the keys up in the play again.
        string tag = player.TagOf(action);
        if (tag != _currActionTag)
        {
            _currActionTag = tag;
            ChangeController(KVInPlace.Text(action, UnitKeys.Anim));
        }
        int frame = player.FrameOf(action);
        int delta = frame - _animatorFrame;
        if (delta == 0)
            return;
        // A negative step follows a wrap or a restart of the same action.
        _animator.Update(delta * UnitAction.FrameTime);
        _animatorFrame = frame;
    }

    private void Initialise()
    {
        _animatorFrame = 0;
        _currActionTag = null;
        if (_animator is null || _bindPoses.Count > 0)
            return;
        foreach (var part in _animator.GameObject.Subtree())
            _bindPoses[part] = new Pose(part.Transform.LocalPosition, part.Transform.LocalRotation, part.Transform.LocalScale);
    }

    private void RestorePoses()
    {
        foreach (var (part, pose) in _bindPoses)
        {
            if (part.IsDestroyed)
                continue;
            part.Transform.LocalPosition = pose.LocalPosition;
            part.Transform.LocalRotation = pose.LocalRotation;
            part.Transform.LocalScale = pose.LocalScale;
        }
    }

    private void ChangeController(string name)
    {
        var loaded = LoadController(Runtime.State<ControllerNames>().Of(name));
        if (loaded is null || _animator is null)
            return;
        _animator.Transform.LocalPosition = Vector3.Zero;
        _animator.Transform.LocalRotation = Quaternion.Identity;
        if (_useBase)
        {
            RestorePoses();
            if (_overrideController is null)
            {
                _overrideController = new AnimatorOverrideController(_animator.Controller!);
                _animator.Controller = _overrideController;
            }
            _overrideController[AnimatorController.BaseSlot] = loaded.FirstClip;
            _animator.Play(AnimatorController.BaseState, 0f);
        }
        else
        {
            _animator.Controller = null;
            _animator.Controller = loaded;
        }
        _animatorFrame = 0;
        _animator.Update(0f);
    }

    /// <summary>The resource names of the action controllers, by the actions' "Anim": made once for each name.</summary>
    private sealed class ControllerNames
    {
        private readonly Dictionary<string, string> _names = new(StringComparer.Ordinal);

        public string Of(string anim)
        {
            if (!_names.TryGetValue(anim, out var name))
                _names[anim] = name = AnimPrefix + anim;
            return name;
        }
    }

    /// <summary>The rest placement of one object of the model.</summary>
    private readonly record struct Pose(Vector3 LocalPosition, Quaternion LocalRotation, Vector3 LocalScale);
}
