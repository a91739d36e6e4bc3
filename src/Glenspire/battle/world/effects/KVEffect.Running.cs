using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Engine.Animation;
using Glenspire.Engine.Geometry;
using Glenspire.Engine.Objects;
using Glenspire.Engine.Particles;
using Glenspire.Engine.Transforms;
using Glenspire.Entity;
using Glenspire.Framework.Time;

namespace Glenspire.Battle.World.Effects;

public sealed partial class KVEffect
{
    private void StartEffect(KVEntity effectContext, IWorld? startWorld)
    {
        // The context of the effect's last use is emptied and filled again: nothing outside the effect keeps it. A new
        // one is a container, which reads as the empty placeholder would and is kept for the next use even when it
        // stays empty.
        KVEntity own = KVInPlace.Settled(_context) is KVContainer last && last.TryEmptyForReuse() ? last : new KVContainer();
        foreach (var key in ContextKeys)
        {
            // A number or a text kept inline where the context reads it (often in the overlay of an event) is copied
            // as it is kept, without a value node made for the read.
            if (KVInPlace.TryCopyInline(own, key, effectContext))
                continue;
            if (EntityRead.Child(effectContext, key) is { } value && value.IsExist())
            {
                // A number or a text is kept inline in the effect's own context rather than copied into a node of its own.
                if (value.IsValue)
                    KVInPlace.Copy(own, key, effectContext);
                else
                    own[key] = value.Clone();
            }
        }
        _context = own;
        _world = startWorld;
        _isAnimEnd = false;
        _bindtr = null;

        var t = Transform;
        t.Translate(OwnOffset() * t.LocalScale);
        if (EntityRead.Has(_context, "Scale"))
            t.LocalScale *= (float)EntityRead.Number(_context, "Scale");
        if (EntityRead.Has(_context, "Billboard"))
            FaceAwayFromCamera();
        if (EntityRead.Has(_context, "RotateY"))
            t.Rotate(Vector3.UnitY, (float)EntityRead.Number(_context, "RotateY"));

        bool loop = EntityRead.Has(_context, "Loop");
        foreach (var v in _vs)
        {
            v.SetEffect(_context);
            if (!loop)
            {
                v.OnEnd -= Ender;
                v.OnEnd += Ender;
            }
        }

        if (EntityRead.Has(_context, "Bind") || EntityRead.Has(_context, "BindTransform") || EntityRead.Has(_context, "BindTop"))
        {
            _update = true;
            BindTo(BoundUnit());
        }
        else
        {
            // A timed effect needs its countdown even when nothing in it plays.
            _update = _anims.Length > 0 || _ps.Length > 0 || _animators.Length > 0 || EntityRead.Has(_context, "Duration");
        }

        foreach (var trail in _ts)
            trail.Clear();
        string layer = EntityRead.Text(_context, "Layer");
        CameraControllerUtils.SetLayerRecursively(GameObject, layer.Length > 0 ? layer : Layers.Default);
        Runtime.State<EffectState>().Count++;
        _counted = true;
    }

    private Unit? BoundUnit()
    {
        if (!EntityRead.Has(_context, "Bind") || _world is null)
            return null;
        var unit = _world.GetUnit(EntityRead.Int(_context, "Bind"));
        return unit is not null && !unit.IsDestroyed && unit.HasEntity ? unit : null;
    }

    private void BindTo(Unit? unit)
    {
        if (unit is null)
            return;
        _bindtr = unit.Transform;
        string childName = EntityRead.Text(_context, "BindTransform");
        if (childName.Length > 0)
        {
            var child = Named(unit.GameObject, childName);
            if (child is not null)
                _bindtr = child.Transform;
        }
        foreach (var system in _ps)
        {
            if (system.SimulationSpace == SimulationSpace.Custom)
                system.CustomSimulationSpace = _bindtr;
        }
    }

    /// <summary>The first object of that name in the subtree, depth first in sibling order (as <c>Subtree</c> lists it); makes nothing.</summary>
    private static GameObject? Named(GameObject o, string name)
    {
        if (o.Name == name)
            return o;
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (Named(children[i], name) is { } found)
                return found;
        }
        return null;
    }

    private Vector3 OwnOffset() =>
        new((float)KVInPlace.Number(_context, "X"), (float)KVInPlace.Number(_context, "Y"), (float)KVInPlace.Number(_context, "Z"));

    private void FaceAwayFromCamera()
    {
        var camera = CameraBinder.GetByName("SceneCam");
        if (camera is not null)
            Transform.LookDirection(-camera.Transform.Forward);
    }

    /// <summary>One frame: follow, face, then decide whether the effect lives on.</summary>
    private void Step()
    {
        if (EntityRead.Has(_context, "Bind"))
        {
            var unit = BoundUnit();
            if (unit is null)
            {
                EndEffect();
                return;
            }
            if (_bindtr is null)
                BindTo(unit);
            Follow(unit);
        }
        if (EntityRead.Has(_context, "Billboard"))
        {
            FaceAwayFromCamera();
            if (EntityRead.Has(_context, "RotateY"))
                Transform.Rotate(Vector3.UnitY, (float)EntityRead.Number(_context, "RotateY"));
        }
        if (EntityRead.Has(_context, "Aura") && !AurasShown)
        {
            EndEffect();
            return;
        }
        if (!KeepsLiving())
            EndEffect();
    }

    private void Follow(Unit unit)
    {
        var t = Transform;
        t.Position = _bindtr!.Position;
        if (!EntityRead.Has(_context, "NoBindRotate"))
        {
            t.Rotation = _bindtr.Rotation;
            if (EntityRead.Has(_context, "RotateY"))
                t.Rotate(Vector3.UnitY, (float)EntityRead.Number(_context, "RotateY"));
        }
        if (EntityRead.Has(_context, "NoBindOffset"))
            return;
        var delta = OwnOffset() * t.LocalScale;
        if (!EntityRead.Has(_context, "BindTransform"))
            delta += unit.offset;
        if (EntityRead.Has(_context, "BindTop"))
            delta += Unit.ReadVector(unit.entity["TopOffset"]);
        t.Translate(delta);
    }

    private bool KeepsLiving()
    {
        if (EntityRead.Has(_context, "Duration"))
        {
            double left = EntityRead.Number(_context, "Duration") - KVTime.Get(EntityRead.Text(_context, "Time")).DeltaTime;
            EntityWrite.Number(_context, "Duration", left > 0 ? left : 0);
            return left > 0;
        }
        if (EntityRead.Has(_context, "EndEffect"))
            return false;
        if (EntityRead.Has(_context, "Loop"))
            return true;
        if (_isAnimEnd)
            return false;
        if (_anims.Any(a => a.IsPlaying) || _ps.Any(p => p.IsPlaying) || _animators.Any(StatePlays))
            return true;
        if (_anims.Length == 0)
            return false;
        _isAnimEnd = true;
        return true;
    }

    private static bool StatePlays(Animator animator)
    {
        var state = animator.GetCurrentAnimatorStateInfo(0);
        return state.Loop || state.NormalizedTime < 1f;
    }
}
