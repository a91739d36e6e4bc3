using System.Numerics;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Engine.Transforms;
using Glenspire.Engine.UI;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Numbers;

namespace Glenspire.UI;

/// <summary>
/// Keeps its element on a battle unit: the unit whose handle is at <see cref="bindHandleKey"/> of the block's session
/// entity, raised by the unit's model offset (and its "TopOffset" with <see cref="useTopOffset"/>), else the point
/// "X", "Y", "Z" of the block's entity itself; <see cref="offset"/> is added along the element's own axes. A screen
/// element is put where that point shows on the screen (through its canvas's camera, else the main camera); an
/// object outside any screen is put at the point. Placed at enabling and every frame, or with
/// <see cref="useFrameCheck"/> off only once per enabling. A missing block entity leaves the element where it is.
/// </summary>
public sealed class WorldFollow : PZBehaviour
{
    /// <summary>The world whose units are followed; null reads the current scene's battle world (the factory's).</summary>
    public IWorld? world;

    /// <summary>The block.</summary>
    public KVUIEntity? sessionEntity;

    /// <summary>The key of the unit's handle below the block's entity.</summary>
    public string bindHandleKey = "Handle";

    /// <summary>Follow every frame; off, place once per enabling.</summary>
    public bool useFrameCheck = true;

    /// <summary>Add the unit entity's "TopOffset".</summary>
    public bool useTopOffset;

    /// <summary>Extra displacement along the element's own axes.</summary>
    public Vector3 offset;

    /// <summary>Placed since the last enabling.</summary>
    public bool binded;

    public void AutoBind() => sessionEntity ??= GameObject.GetComponentInParent<KVUIEntity>();

    /// <summary>One placement (see the class summary).</summary>
    public void Place()
    {
        if (sessionEntity is null)
        {
            return;
        }
        var session = sessionEntity.session;
        if (session == false || (!useFrameCheck && binded))
        {
            return;
        }
        Vector3 point;
        var extra = offset;
        if ((world ?? UnitFactory.World)?.GetUnit(session[bindHandleKey].GetInt()) is { } unit)
        {
            point = unit.position;
            if (useTopOffset)
            {
                extra += KVVectorMath.ExtractEntityXYZ(unit.entity["TopOffset"]);
            }
            extra.Y += unit.offset.Y;
        }
        else
        {
            point = KVVectorMath.ExtractEntityXYZ(session);
        }
        PlaceAt(point, extra);
        binded = true;
    }

    protected override void OnEnabled()
    {
        AutoBind();
        Place();
    }

    protected override void OnFrame() => Place();

    protected override void OnDisabled() => binded = false;

    private void PlaceAt(Vector3 point, Vector3 extra)
    {
        if (GameObject.GetComponentInParent<Canvas>() is null)
        {
            Transform.Position = point;
            Transform.Translate(extra, Space.Self);
            return;
        }
        if (UICameras.Of(GameObject) is not { } camera)
        {
            return;
        }
        // A screen element faces the camera, so its own axes are the camera's.
        var cam = camera.Transform;
        var world = point + (cam.Right * extra.X) + (cam.Up * extra.Y) + (cam.Forward * extra.Z);
        var screen = camera.WorldToScreenPoint(world);
        UILayout.SetPivotScreenPosition(GameObject, new Vector2(screen.X, screen.Y));
    }
}
