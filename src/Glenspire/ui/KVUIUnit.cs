using System.Collections;
using System.Numerics;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Engine.Rendering;
using Glenspire.Engine.Transforms;
using Glenspire.Engine.UI;
using Glenspire.Entity;

namespace Glenspire.UI;

/// <summary>
/// Shows a battle unit inside a screen block: the unit of the block's "UnitBind", built new by the unit factory
/// from the block's session entity and destroyed (never pooled) when "UnitBind" changes or goes or the component is
/// disabled. The component is that unit's one-unit world (the unit never joins the battle world). After every
/// frame the unit is put where the element shows, as seen by the camera of the element's canvas (the main camera
/// when the canvas has none), facing that camera, scaled so one model unit is one layout unit of the element; with
/// <see cref="useRectMask2D"/> it is clipped to the enclosing rectangle masks, and so is what it carries (an effect
/// parented to it) while it carries it. A unit event named in the block's
/// "Event" is raised once on the shown unit, then "Event" is deleted; while no unit is shown it waits.
/// </summary>
public sealed class KVUIUnit : UIComponent, IWorld
{
    public const string UnitBindKey = "UnitBind";
    public const string EventKey = "Event";

    /// <summary>How far in front of the camera a screen unit stands.</summary>
    public const float ScreenDepth = 100f;

    private readonly HashSet<Renderer> _carried = [];
    private readonly List<Renderer> _gone = [];

    /// <summary>The block; looked up again at every binding.</summary>
    public KVUIEntity? sessionEntity;

    /// <summary>Clip the unit to the enclosing rectangle masks.</summary>
    public bool useRectMask2D;

    /// <summary>The nearest enclosing rectangle mask (only with <see cref="useRectMask2D"/>).</summary>
    public RectMask? mask;

    /// <summary>The enclosing screen canvas.</summary>
    public Canvas? canvas;

    /// <summary>The unit shown, or null.</summary>
    public Unit? bindUnit { get; private set; }

    public override void AutoBind()
    {
        sessionEntity = FindEntity();
        if (useRectMask2D && mask is null)
        {
            mask = GameObject.GetComponentInParent<RectMask>();
        }
        canvas ??= GameObject.GetComponentInParent<Canvas>()?.RootCanvas;
    }

    /// <summary>Takes the unit as the shown one and starts it in this world; the handle is always 0.</summary>
    public int AddUnit(Unit unit)
    {
        bindUnit = unit;
        unit.OnStart(this);
        if (mask is not null)
        {
            unit.EnableShaderKeyword("MASK_ON");
            UpdateClip();
        }
        return 0;
    }

    /// <summary>Removes the shown unit, whatever unit is given.</summary>
    public void RemoveUnit(Unit unit) => RemoveBound();

    public Unit? GetUnit(int handle) => bindUnit;

    public IEnumerable<Unit> ByTag(string tag) => bindUnit is null ? [] : [bindUnit];

    public IEnumerator<Unit> GetEnumerator() => ByTag("").GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>
    /// Clips the unit to a screen rectangle (pixels, origin lower-left): the shader vector "_MaskRect" gets its
    /// right, left, top and bottom edges in normalized device coordinates (-1 to 1, y up).
    /// </summary>
    public void SetClipRect(Rect2 clipRect, bool valid)
    {
        if (bindUnit is null)
        {
            return;
        }
        float w = Math.Max(1, Runtime.App.ScreenWidth);
        float h = Math.Max(1, Runtime.App.ScreenHeight);
        var rect = new Vector4(
            (2f * clipRect.Max.X / w) - 1f, (2f * clipRect.Min.X / w) - 1f,
            (2f * clipRect.Max.Y / h) - 1f, (2f * clipRect.Min.Y / h) - 1f);
        bindUnit.SetShaderValue(MaterialLook.MaskRect, rect);
        if (mask is not null)
        {
            ClipCarried(bindUnit, rect);
        }
    }

    /// <summary>
    /// Clips what the unit carries besides its own model, such as an effect parented to it (the level-up burst),
    /// like the unit. A renderer that has left the unit since (an effect back in its pool) is no longer clipped.
    /// </summary>
    private void ClipCarried(Unit unit, Vector4 rect)
    {
        var below = unit.GameObject.GetComponentsInChildren<Renderer>(true);
        foreach (var renderer in below)
        {
            if (_carried.Add(renderer))
            {
                foreach (var material in renderer.Materials)
                {
                    material.EnableKeyword("MASK_ON");
                }
            }
            foreach (var material in renderer.Materials)
            {
                material.SetVector(MaterialLook.MaskRect, rect);
            }
        }
        _gone.Clear();
        foreach (var renderer in _carried)
        {
            if (!below.Contains(renderer))
            {
                _gone.Add(renderer);
            }
        }
        foreach (var renderer in _gone)
        {
            Unclip(renderer);
        }
    }

    private void Unclip(Renderer renderer)
    {
        _carried.Remove(renderer);
        if (!renderer.IsDestroyed)
        {
            foreach (var material in renderer.Materials)
            {
                material.DisableKeyword("MASK_ON");
            }
        }
    }

    protected override void OnEnabled()
    {
        AutoBind();
        Refresh();
    }

    protected override void OnDisabling() => RemoveBound();

    protected override void OnFrame() => Refresh();

    protected override void OnLateFrame()
    {
        if (bindUnit is null || sessionEntity is null || Utility.IsNullOrFalse(sessionEntity.session[UnitBindKey]))
        {
            return;
        }
        UpdateTransform(bindUnit);
        if (mask is not null)
        {
            UpdateClip();
        }
    }

    private void Refresh()
    {
        if (sessionEntity is null)
        {
            return;
        }
        var session = sessionEntity.session;
        if (session == false)
        {
            return;
        }
        var unitBind = session[UnitBindKey];
        if (bindUnit is null || bindUnit.entity[UnitBindKey] != unitBind)
        {
            RemoveBound();
            if (!Utility.IsNullOrFalse(unitBind))
            {
                var unit = UnitFactory.MakeUIUnit(session, canvas?.SortingOrder ?? 0);
                UpdateTransform(unit);
                AddUnit(unit);
                CameraControllerUtils.SetLayerRecursively(unit.GameObject, GameObject.Layer);
                unit.EnableShaderKeyword("UI_ON");
            }
        }
        var ev = session[EventKey];
        if (!Utility.IsNullOrFalse(unitBind) && bindUnit is not null && !Utility.IsNullOrFalse(ev))
        {
            bindUnit.Event(ev.ToString(), session);
            session[EventKey] = false;
        }
    }

    private void RemoveBound()
    {
        if (bindUnit is not { } unit)
        {
            return;
        }
        bindUnit = null;
        // An effect the unit carried goes back to its pool unclipped, so it draws whole wherever it is used next.
        foreach (var renderer in _carried.ToList())
        {
            Unclip(renderer);
        }
        if (unit.IsDestroyed)
        {
            return;
        }
        unit.DisableShaderKeyword("UI_ON");
        if (mask is not null)
        {
            unit.DisableShaderKeyword("MASK_ON");
        }
        unit.OnEnd();
        UnitFactory.DestroyUnit(unit, true);
    }

    /// <summary>Puts the unit where the element's pivot shows, facing the camera, one model unit per layout unit.</summary>
    private void UpdateTransform(Unit unit)
    {
        if (UICameras.Of(GameObject) is not { } camera)
        {
            return;
        }
        var screen = UILayout.PivotScreenPosition(GameObject);
        var depth = Math.Clamp(ScreenDepth, camera.NearClip, camera.FarClip);
        unit.position = camera.ScreenToWorldPoint(new Vector3(screen, depth));
        // Units face -z as built, so a half turn about y makes a unit of an unturned element face the camera.
        unit.Transform.Rotation = camera.Transform.Rotation * Rotations.FromEuler(0f, 180f, 0f) * Transform.LocalRotation;
        var projection = camera.Projection;
        float pixelsPerUnit = projection.Orthographic
            ? projection.PixelHeight / (2f * projection.OrthographicSize)
            : projection.PixelHeight / (2f * depth * MathF.Tan(projection.FieldOfView * MathF.PI / 360f));
        var layoutScale = UILayout.Mapping(GameObject).Scale / pixelsPerUnit;
        unit.Transform.LocalScale = new Vector3(layoutScale.X, layoutScale.Y, layoutScale.Y * Transform.LocalScale.Z);
    }

    private void UpdateClip()
    {
        if (UILayout.ClipRect(GameObject) is { } clip)
        {
            SetClipRect(clip, true);
        }
    }
}
