using Glenspire.Progression.Heroes;
using System.Numerics;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Engine;
using Glenspire.Engine.Geometry;
using Glenspire.Engine.UI;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Play.Field;
using Glenspire.Progression;
using Glenspire.UI;

namespace Glenspire.Controls.Input;

/// <summary>
/// A hero dragged over the map's holdings in deploy mode, placed where the finger is lifted. The session shows the drag:
/// "Drag" ("HeroID" of the dragged hero, or of the hero standing in the holding under the finger), "DragIcon",
/// "DragHolding" (the holding id under the finger) and "DragUndeploy" (over a screen element named "DropZone"). A finger
/// that passes over a holding whose hero is changing holdings sets "ChangeHoldingHandleHeroOrigin" and stops marking
/// until the drag ends; the end of a drag, placed or cancelled, clears it. The steps are static so the hero panel can
/// drag with them too.
/// </summary>
public sealed class InputDragHero : InputModule
{
    /// <summary>Set once a drag passed over a holding whose hero is changing holdings.</summary>
    public const string ChangeHoldingHandleHeroOrigin = "ChangeHoldingHandleHeroOrigin";

    /// <summary>The name of the screen element a hero is dropped on to leave the map.</summary>
    public const string DropZone = "DropZone";

    private readonly KVEntity _unit;
    private readonly Vector3 _initPos;
    private bool _startDrag;

    public InputDragHero(KVEntity heroView, int id)
        : base(id)
    {
        _unit = heroView;
        _initPos = PointOf(id);
        BeginDragHero(_unit);
    }

    private static KVEntity Session => KVGame.session;

    protected override void OnUpdate()
    {
        if (!Session[ControlKeys.DeployMode]["On"])
        {
            currMode = new InputIdle();
            return;
        }
        if (Vector3.Distance(position, _initPos) > InputUtil.DragDistance)
            _startDrag = true;
        DragHero(position);
    }

    protected override void OnNewDown(Vector2 point, int id)
    {
        CancelDrop(_unit);
        currMode = new InputZoom(touchIDs[0], id, _startDrag);
    }

    protected override void OnUp(Vector2 point, int id)
    {
        EndDragHero(_unit, new Vector3(point, 0));
        if (!_startDrag)
            HeroPlacement.EntryUp(_unit);
        currMode = new InputIdle();
    }

    /// <summary>Start of a drag: the selection is cleared, the hero and its holding are told "Select", and "Drag"."HeroID" and "DragIcon" name the hero.</summary>
    public static void BeginDragHero(KVEntity hero)
    {
        KVGame.Command("UnselectHero", KVEntity.Empty);
        LiveUnit(hero[UnitKeys.Handle])?.Event("Select", KVEntity.Empty);
        LiveUnit(hero[UnitKeys.ParentHandle])?.Event("Select", KVEntity.Empty);
        KVGame.SessionEvent("Select", KVEntity.Empty);
        Session["Drag"][UnitKeys.HeroID] = hero[UnitKeys.HeroID].ToString();
        Session["DragIcon"] = hero["Icon"];
    }

    /// <summary>The finger over the map at a screen point: marks the holding under it and the hero standing there, and the drop zone.</summary>
    public static void DragHero(Vector3 point)
    {
        if (HoldingAt(point) is { } marker)
        {
            var id = marker.ID ?? "";
            Session["DragHolding"] = id;
            var standing = Session["Holdings"][id];
            if (standing && HeroManager.GetHero(standing[UnitKeys.HeroID].ToString())[UnitKeys.ChangeHoldingHandle])
            {
                Session["DragHolding"] = false;
                Session["Drag"] = false;
                Session[ChangeHoldingHandleHeroOrigin] = true;
                return;
            }
            if (Session[ChangeHoldingHandleHeroOrigin])
                return;
            if (standing[UnitKeys.HeroID] is { } heroID && heroID)
            {
                var drag = KVEntity.Empty;
                drag[UnitKeys.HeroID] = heroID.ToString();
                Session["Drag"] = drag;
            }
        }
        else
        {
            Session["DragHolding"] = false;
        }
        Session["DragUndeploy"] = false;
        foreach (var graphic in UIRaycaster.RaycastAll(GameRuntime.Current, new Vector2(point.X, point.Y)))
        {
            if (graphic.GameObject.Name == DropZone)
                Session["DragUndeploy"] = true;
        }
    }

    /// <summary>A release at a screen point: the placement there, the end of the drag's marks, and "ChangeHoldingHandleHeroOrigin" cleared.</summary>
    public static void EndDragHero(KVEntity hero, Vector3 point)
    {
        CheckSwap(hero, point);
        EndDrop(hero);
    }

    /// <summary>
    /// The placement at the release point: over a shown holding, with neither the dragged hero nor the one standing there
    /// changing holdings, the hero is selected and put into that holding ("SelectHero", "EntryDownHero") and the session
    /// event "Swap" raised. Over no holding nothing moves.
    /// </summary>
    public static void CheckSwap(KVEntity hero, Vector3 point)
    {
        if (HoldingAt(point) is not { } marker)
            return;
        var standing = Session["Holdings"][marker.ID ?? ""];
        if (marker["Hide"] || hero[UnitKeys.ChangeHoldingHandle]
            || (standing && HeroManager.GetHero(standing[UnitKeys.HeroID].ToString())[UnitKeys.ChangeHoldingHandle]))
            return;
        KVGame.Command("SelectHero", hero);
        KVGame.Command("EntryDownHero", marker);
        KVGame.SessionEvent("Swap", KVEntity.Empty);
    }

    /// <summary>
    /// The end of a drag's marks, placed or not: "Unselect" on the hero's unit and as a session event; "Drag",
    /// "DragHolding", "DragUndeploy" and "ChangeHoldingHandleHeroOrigin" cleared, so the next drag starts clean.
    /// </summary>
    public static void EndDrop(KVEntity hero)
    {
        LiveUnit(hero[UnitKeys.Handle])?.Event("Unselect", KVEntity.Empty);
        KVGame.SessionEvent("Unselect", KVEntity.Empty);
        Session["Drag"] = false;
        Session["DragHolding"] = false;
        Session["DragUndeploy"] = false;
        Session[ChangeHoldingHandleHeroOrigin] = false;
    }

    /// <summary>A drag that ends without placing (a second finger, deploy mode off).</summary>
    public static void CancelDrop(KVEntity hero) => EndDrop(hero);

    /// <summary>Never lets a drop through: answers false.</summary>
    public static bool CheckDrop(KVEntity hero, Vector3 point) => false;

    /// <summary>The map holding marker under a screen point (its entry of session "Map"."Holdings"), or null.</summary>
    public static KVEntity? HoldingAt(Vector3 point)
    {
        if (InputUtil.WorldPick(new Vector3(point.X, point.Y, 0), Layers.Holding) is not { } hit)
            return null;
        return hit.GameObject.GetComponentInParent<KVUIEntity>() is { } binding && binding.session is { } marker && marker ? marker : null;
    }

    private static Unit? LiveUnit(KVEntity handle) =>
        handle && PZWorld.inst?.GetUnit(handle.GetInt()) is { IsDestroyed: false } unit ? unit : null;
}
