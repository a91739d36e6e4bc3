using Glenspire.Progression.Heroes;
using System.Numerics;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Units;
using Glenspire.Controls;
using Glenspire.Engine;
using Glenspire.Engine.Animation;
using Glenspire.Engine.Geometry;
using Glenspire.Engine.Objects;
using Glenspire.Engine.Rendering;
using Glenspire.Engine.Transforms;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Progression;

namespace Glenspire.Controls.View;

/// <summary>
/// The battle camera rig: its object carries the main camera "SceneCam". Every frame it chooses the view rectangle of
/// the camera plane (the plane through the origin spanned by the rig's x and y axes), first match wins: the running
/// zoom event, the oldest zoom-back, the automatic view that frames the followed units (with the camera option on and
/// the player not steering), or the player's view moved by pans and pinches and kept inside its limits; then it eases
/// or snaps the camera to it, places and turns the rig and adds the shake. It learns about the battle only through
/// session events (<see cref="OnSessionEvent"/>). One per game scene; its state belongs to the game.
/// </summary>
public sealed class CameraController : PZBehaviour
{
    /// <summary>Height of the bottom hero panel in plane units.</summary>
    public const int HERO_PANEL_HEIGHT = 55;

    private const float DesignAspect = 1.777777f;
    private const float LimitHalfWidth = 355.55554f;

    /// <summary>How far the rig stands behind the focus point along its forward axis.</summary>
    public float distance { get; set; } = 100f;

    /// <summary>The zoom easing curve, from time 0..1 to a factor; linear when none is set.</summary>
    public AnimationCurve? tweenCurve { get; set; }

    private static ViewState S => GameRuntime.Current.State<ViewState>();

    /// <summary>The main camera ("SceneCam"), or null.</summary>
    public static Camera? mainCam => CameraBinder.GetByName(CameraBinder.SceneCam);

    /// <summary>The main camera's width over height (16:9 without one).</summary>
    public static float aspect => mainCam?.Aspect ?? 16f / 9f;

    /// <summary>The easing curve in use.</summary>
    public static AnimationCurve? tween
    {
        get => S.Tween;
        set => S.Tween = value;
    }

    /// <summary>The view rectangle of the last frame, in plane units.</summary>
    public static Rect2 viewBound => S.ViewBound;

    /// <summary>The rectangle the player's view stays inside.</summary>
    public static Rect2 limitBound => S.LimitBound;

    /// <summary>The focus point in the world.</summary>
    public static Vector3 cameraPosition => S.CameraPosition;

    /// <summary>The running zoom events; the top one drives the view.</summary>
    public static int EventCount => S.Events.Count;

    /// <summary>The zoom-backs; the first drives the view while no event runs.</summary>
    public static int BackEventCount => S.BackEvents.Count;

    /// <summary>
    /// Largest orthographic size of the player's view: the global "ZoomMax" at the design aspect, less on a wider screen
    /// but not below what keeps the hero panel clear.
    /// </summary>
    public static float zoomMax
    {
        get
        {
            float max = GV("ZoomMax");
            float x = DesignAspect / aspect;
            if (x < 1 && max > 0)
                x += 55f / max * (1 - x) * 2.5f;
            return max * x;
        }
    }

    /// <summary>The easing of a zoom at u.</summary>
    internal static float Ease(float u) => S.Tween?.Evaluate(u) ?? u;

    private static KVEntity Session => KVGame.session;

    private static KVEntity Camera => KVInPlace.Into(Session, ControlKeys.Camera);

    // The camera's keys where the session has them, for the frame's reads: most frames it has none.
    private static KVEntity? CameraIfAny => KVInPlace.Child(Session, ControlKeys.Camera);

    // The play mode, read in place: its keys below are read every frame and are mostly absent.
    private static KVEntity Mode => KVInPlace.Into(Session, "PlayMode");

    private static float GV(string id) => (float)KVSystem.GetGV(id).GetDouble();

    /// <summary>Whether the game has a camera controller; without one the camera reactions do nothing.</summary>
    public static bool IsPresent => S.Present;

    /// <summary>The layers whose cameras stand apart from the rig: a camera under it that draws only one of them is detached.</summary>
    private static readonly string[] FixedLayers = [Layers.UI, Layers.FixedOverlay, Layers.EnergySave];

    protected override void OnCreated()
    {
        S.Present = true;
        S.Tween = tweenCurve;
        S.Started = false;
        foreach (var camera in GameObject.GetComponentsInChildren<Camera>())
        {
            if (camera.IsActiveAndEnabled && Array.Exists(FixedLayers, layer => camera.CullingMask == Layers.GetMask(layer)))
                camera.GameObject.SetParent(null);
        }
    }

    protected override void OnDestroyed() => S.Present = false;

    protected override void OnLateFrame()
    {
        if (mainCam is not { } cam)
            return;
        var s = S;
        // A window that changes shape (turned upright, say) fits the field again, as at the start: the view kept for
        // the old shape would cut off the sides of the path in a tall window.
        if (!s.Started || MathF.Abs(s.StartedAspect - cam.Aspect) > 0.01f)
        {
            s.Started = true;
            s.StartedAspect = cam.Aspect;
            float h = GV("ZoomMax") * DesignAspect / cam.Aspect;
            s.LimitBound = Rect2.FromMinMax(new Vector2(-LimitHalfWidth, -h), new Vector2(LimitHalfWidth, h));
            s.UnitBound = s.ViewBound = s.LimitBound;
        }
        // The frame's reads and writes of the session go in place: most of these keys are absent, and an ordinary
        // read would make a placeholder for each every frame.
        s.UseAutoCam = KVInPlace.Child(Session, "Options") is { } options && KVInPlace.Has(options, "Camera");
        if (s.UseAutoCam)
            UpdateUnitHandles();
        ViewBoundUpdate(cam);
        Apply(cam);
        ApplyShake(cam);
    }

    private static float GameStep => KVTime.Get(KVTime.Game).DeltaTime;

    private static void UpdateUnitHandles()
    {
        float dt = GameStep;
        if (KVInPlace.Child(Camera, "UnitHandles") is not { } handles || KVInPlace.Count(handles) == 0)
            return;
        List<string>? gone = null;
        foreach (var entry in handles)
        {
            KVInPlace.SetNumber(entry, "Duration", KVInPlace.Number(entry, "Duration") - dt);
            if (KVInPlace.Number(entry, "Duration") < 0 || PZWorld.inst?.GetUnit(KVInPlace.Int(entry, "Handle")) is not { IsDestroyed: false })
                (gone ??= []).Add(entry.ID!);
        }
        if (gone is null)
            return;
        foreach (var id in gone)
            handles[id] = false;
    }

    private void ViewBoundUpdate(Camera cam)
    {
        var s = S;
        // The tabs' keys where the session has them: most frames of a battle it has none.
        var tabs = KVInPlace.Child(Session, ControlKeys.Tabs);
        var mode = Mode;
        if (KVInPlace.Has(mode, "NoUseBottomCamera"))
        {
            tabs ??= KVInPlace.Into(Session, ControlKeys.Tabs);
            KVInPlace.SetInt(tabs, "BottomHeight", 0);
        }
        else if (tabs is not null && KVInPlace.Has(tabs, "BottomHideTime"))
        {
            double seconds = (KVSystem.Now - KVDateTimeUtil.ToDateTime(tabs["BottomHideTime"])).TotalSeconds;
            if (seconds > 0.33)
            {
                tabs["BottomHideTime"] = false;
                seconds = 0.33;
            }
            double c = 1 - (seconds / 0.33);
            tabs["BottomHeight"] = tabs["BottomHide"] ? (1 - (c * c)) * HERO_PANEL_HEIGHT : c * c * HERO_PANEL_HEIGHT;
        }
        var limit = s.LimitBound;
        var centre = new Vector2(0, (float)((tabs is null ? 0 : KVInPlace.Number(tabs, "BottomHeight")) + KVInPlace.Number(mode, "CameraYOffset")));
        s.LimitBound = new Rect2(centre.X - (limit.Width / 2), centre.Y - (limit.Height / 2), limit.Width, limit.Height);

        if (s.Events.Count > 0)
        {
            var top = s.Events.Peek();
            s.ViewBound = top.OnUpdate(s.ViewBound);
            if (top.isEnd)
                s.Events.Pop();
        }
        else if (s.BackEvents.Count > 0)
        {
            s.ViewBound = s.BackEvents[0].OnUpdate(s.ViewBound);
        }
        else if (s.UseAutoCam && KVInPlace.Text(Session, ControlKeys.InputMode) != "ControlMode")
        {
            ViewBoundUpdateAuto(cam);
        }
        else
        {
            ViewBoundUpdateUser(cam);
        }
        if (s.Events.Count == 0 || s.Events.Peek().isInterpolate)
            s.ViewBound = CameraControllerUtils.ToInsideCamera(s.ViewBound, s.LimitBound);
        if (CameraIfAny is { } camera)
            KVInPlace.SetFlag(camera, "User", false);
    }

    private void ViewBoundUpdateAuto(Camera cam)
    {
        var s = S;
        if (KVInPlace.Child(Camera, "UnitHandles") is { } handles && KVInPlace.Count(handles) > 0)
        {
            float xMin = 300, xMax = -300, yMin = 200, yMax = -200;
            var inverse = Quaternion.Inverse(Transform.Rotation);
            foreach (var entry in handles)
            {
                if (PZWorld.inst?.GetUnit(KVInPlace.Int(entry, "Handle")) is not { IsDestroyed: false } unit || KVInPlace.Has(unit.entity, "CantTarget"))
                    continue;
                var p = Vector3.Transform(unit.position, inverse);
                xMin = MathF.Min(xMin, p.X - 10);
                xMax = MathF.Max(xMax, p.X + 10);
                yMin = MathF.Min(yMin, p.Y);
                yMax = MathF.Max(yMax, p.Y + 20);
            }
            float w = xMax - xMin;
            float g = MathF.Max(yMax - yMin, 180);
            s.UnitBound = Rect2.FromMinMax(new Vector2(xMin - (0.3f * w), yMin - g), new Vector2(xMax + (0.1f * w), yMax + (0.3f * g)));
        }
        s.UnitBound = CameraControllerUtils.ToInsideCamera(s.UnitBound, s.LimitBound);
        float dt = GameStep;
        var v = s.ViewBound;
        var u = s.UnitBound;
        float Step(float edge, float target, bool outside) => edge + ((target - edge) * Math.Clamp((outside ? 0.1f : 5f) * dt, 0, 1));
        float left = Step(v.Min.X, u.Min.X, v.Min.X < u.Min.X);
        float right = Step(v.Max.X, u.Max.X, v.Max.X > u.Max.X);
        float bottom = Step(v.Min.Y, u.Min.Y, v.Min.Y < u.Min.Y);
        float top = Step(v.Max.Y, u.Max.Y, v.Max.Y > u.Max.Y);
        s.ViewBound = CameraControllerUtils.ToScreenRatio(Rect2.FromMinMax(new Vector2(left, bottom), new Vector2(right, top)), aspect);
    }

    private static void ViewBoundUpdateUser(Camera cam)
    {
        var s = S;
        // Read in place: without a drag or a zoom since the last frame the keys are absent.
        var user = CameraIfAny is { } camera ? KVInPlace.Child(camera, "User") : null;
        var v = s.ViewBound;
        var centre = v.Center;
        float height = v.Height;
        bool zoom = user is not null && KVInPlace.Has(user, "DeltaZoom");
        if (zoom)
        {
            height = v.Height * (float)KVInPlace.Number(user!, "DeltaZoom");
            // The lower bound wins when the two cross.
            height = MathF.Max(MathF.Min(height, 2 * zoomMax), 2 * GV("ZoomMin"));
        }
        float width = zoom ? height * aspect : v.Width;
        if (user is not null && KVInPlace.Has(user, "DeltaPos") && KVInPlace.Child(user, "DeltaPos") is { } delta)
            centre -= new Vector2((float)KVInPlace.Number(delta, "X"), (float)KVInPlace.Number(delta, "Y"));
        s.ViewBound = new Rect2(centre.X - (width / 2), centre.Y - (height / 2), width, height);
        if (user is not null)
        {
            KVInPlace.SetFlag(user, "DeltaPos", false);
            KVInPlace.SetFlag(user, "DeltaZoom", false);
        }
    }

    private void Apply(Camera cam)
    {
        var s = S;
        float dt = GameStep;
        float targetSize = s.ViewBound.Height * 0.5f;
        var targetFocus = Vector3.Transform(new Vector3(s.ViewBound.Center, 0), Transform.Rotation);
        bool smooth = s.Events.Count > 0 ? s.Events.Peek().isInterpolate : KVInPlace.Text(Session, ControlKeys.InputMode) != "ControlMode";
        if (smooth)
        {
            float t = Math.Clamp(5 * dt, 0, 1);
            cam.OrthographicSize += (targetSize - cam.OrthographicSize) * t;
            s.CameraPosition += (targetFocus - s.CameraPosition) * t;
        }
        else
        {
            cam.OrthographicSize = targetSize;
            s.CameraPosition = targetFocus;
        }
        Transform.Position = s.CameraPosition - (Transform.Forward * distance);
        var map = KVInPlace.Into(Session, "Map");
        Transform.LocalEulerAngles = new Vector3((float)KVInPlace.Number(map, "Longitude"), (float)KVInPlace.Number(map, "Latitude"), 0);
        KVVectorMath.MakeXYZToEntity(KVInPlace.Into(Session, "ScreenCenterPos"), s.CameraPosition - (Transform.Forward * distance * 0.5f));
    }

    private void ApplyShake(Camera cam)
    {
        if (CameraIfAny is not { } camera || KVInPlace.Child(camera, "Shake") is not { } shake)
            return;
        double left = KVInPlace.Number(shake, "ShakeDuration");
        if (!(left > 0))
            return;
        double f = left / shake["StartDuration"].GetDouble();
        var dir = KVVectorMath.ExtractEntityXYZ(shake["ShakeDir"]);
        float amount = (float)(shake["StartAmount"].GetDouble() * f * Math.Cos(720 * (1 - f)) * cam.OrthographicSize * 0.01);
        Transform.Translate(dir * amount, Space.Self);
        shake["ShakeDuration"] = left - GameStep;
    }

    /// <summary>Follow a unit with the automatic view (only while it is allowed): a new entry, or one extended up to <paramref name="maxDuration"/> (0 for no cap: set).</summary>
    public static void SetFollowUnitHandle(int handle, float duration, float maxDuration)
    {
        var s = S;
        if (!s.UseAutoCam)
            return;
        // Every attack asks for its hero: the entry is read and written in place, under a key made once per handle.
        var entry = KVInPlace.Into(KVInPlace.Into(Camera, "UnitHandles"), s.HandleKey(handle));
        if (!KVInPlace.Has(entry, "Handle"))
            KVInPlace.SetInt(entry, "Handle", handle);
        double cur = KVInPlace.Number(entry, "Duration");
        KVInPlace.SetNumber(entry, "Duration", maxDuration == 0 ? duration : Math.Min((cur < 0 ? duration : cur + duration) + duration, maxDuration));
    }

    /// <summary>A new shake that replaces the running one.</summary>
    public static void SetShakeValue(Vector3 direction, float amount, float duration)
    {
        var shake = KVEntity.Empty;
        KVVectorMath.MakeXYZToEntity(shake["ShakeDir"], direction);
        shake["StartAmount"] = amount;
        shake["StartDuration"] = duration;
        shake["ShakeDuration"] = duration;
        Camera["Shake"] = shake;
    }

    /// <summary>A zoom on top of the event stack, toward a world centre and an orthographic size, on the named clock.</summary>
    public static void SetZoom(Vector3 centre, float toOrthoSize, float duration, float delay, string clock)
    {
        var zoom = ZoomBack(centre, toOrthoSize, duration, delay);
        zoom.context["Time"] = clock;
        S.Events.Push(zoom);
    }

    /// <summary>A zoom made as <see cref="SetZoom"/> makes it, without a clock (it runs on "Frame").</summary>
    public static Zoom ZoomBack(Vector3 centre, float toOrthoSize, float duration, float delay)
    {
        var context = KVEntity.Empty;
        var inverse = Quaternion.Inverse(mainCam?.Transform.Rotation ?? Quaternion.Identity);
        KVVectorMath.MakeXYZToEntity(context["PosFrom"], Vector3.Transform(S.CameraPosition, inverse));
        KVVectorMath.MakeXYZToEntity(context["PosTo"], Vector3.Transform(centre, inverse));
        context["From"] = mainCam?.OrthographicSize ?? toOrthoSize;
        context["To"] = toOrthoSize;
        context["Duration"] = duration;
        context["Delay"] = delay;
        context["Elapsed"] = 0.0;
        return new Zoom(context);
    }

    /// <summary>Appends a zoom-back; only the first one drives the view.</summary>
    public static void SetZoomBack(Vector3 centre, float toOrthoSize, float duration, float delay) =>
        S.BackEvents.Add(ZoomBack(centre, toOrthoSize, duration, delay));

    /// <summary>
    /// Appends a zoom-back to the whole field at the largest size (<see cref="zoomMax"/>), which follows the window's
    /// shape while it lasts.
    /// </summary>
    public static void SetZoomBackToLargest(float duration, float delay)
    {
        var zoom = ZoomBack(Vector3.Zero, zoomMax, duration, delay);
        zoom.context["ToLargest"] = true;
        S.BackEvents.Add(zoom);
    }

    /// <summary>The player's pan and pinch of a frame: the moves add up (screen pixels to plane units), the last zoom ratio counts.</summary>
    public static void SetUserDrag(Vector3 move, float ratio) => SetUserDrag(GameRuntime.Current, move, ratio);

    /// <summary>The same for the game of <paramref name="runtime"/>, whose screen height turns pixels into plane units.</summary>
    public static void SetUserDrag(ObjectRuntime runtime, Vector3 move, float ratio)
    {
        float toPlane = (mainCam?.OrthographicSize ?? 0) * 2 / Math.Max(1, runtime.App.ScreenHeight);
        var user = Camera["User"];
        user["DeltaPos"]["X"] = user["DeltaPos"]["X"].GetDouble() + (move.X * toPlane);
        user["DeltaPos"]["Y"] = user["DeltaPos"]["Y"].GetDouble() + (move.Y * toPlane);
        user["DeltaZoom"] = ((ratio - 1) * GV("ZoomSpeed")) + 1;
    }

    public static void FadeIn() => Session["Fade"] = true;

    public static void FadeOut() => Session["Fade"] = false;

    /// <summary>The camera's reactions to the session events; nothing while the game has no camera controller.</summary>
    public static void OnSessionEvent(string name, KVEntity context)
    {
        if (!IsPresent)
            return;
        switch (name)
        {
            case "FadeIn":
                FadeIn();
                break;
            case "FadeOut" or "SkillPhase2":
                FadeOut();
                break;
            case ControlKeys.Drag or ControlKeys.Pinch:
                SetUserDrag(KVVectorMath.ExtractEntityXYZ(context), (float)context["DeltaSize"].GetDouble());
                break;
            case "AddEnemy":
                SetFollowUnitHandle(context["Handle"].GetInt(), 999, 0);
                break;
            case "LevelUp":
                SetFollowUnitHandle(context["Handle"].GetInt(), 1.5f, 0);
                break;
            case "OnAttack" or "OnActiveAbility":
                // Raised for every attack: read in place, without a value node per key.
                float hold = (float)KVInPlace.Number(context, "ATKDelay") + 1;
                SetFollowUnitHandle(KVInPlace.Int(context, "Handle"), hold, hold);
                break;
            case "MonsterKill":
                SetShakeValue(Vector3.UnitX, GV("ShakeAmountDead"), GV("ShakeDurationDead"));
                break;
            case "Critical":
                SetShakeValue(Vector3.UnitX, GV("ShakeAmountCrt"), GV("ShakeDurationCrt"));
                break;
            case "BossStageClearTransition":
                SetZoom(KVVectorMath.ExtractEntityXYZ(context["DeadPosition"]) + Vector3.UnitY, 100, 0.1f, 1, KVTime.Game);
                break;
            case "StartSkill":
                if (WorldUnit(context["Handle"]) is { } caster)
                    CameraControllerUtils.SetLayerRecursively(caster.GameObject, Layers.Hero);
                break;
            case "Skill":
                if (WorldUnit(HeroManager.GetHero(context[UnitKeys.HeroID].ToString())[UnitKeys.Handle]) is { } hero)
                {
                    FadeIn();
                    float speed = Math.Max(1f, KVTime.Get(KVTime.Game).Speed);
                    SetZoom(hero.position + hero.offset + new Vector3(0, 10, 0), 50, 0.15f, 1.05f + (0.25f / speed), KVTime.Frame);
                    CameraControllerUtils.SetLayerRecursively(hero.GameObject, Layers.Overlay);
                }
                break;
            case "DeployModeOn" or "TutorialOn" or "NoUseZoom":
                SetZoomBackToLargest(0.5f, 999);
                break;
            case "DeployModeOff" or "TutorialOff" or "NoUseZoomEnd":
                if (S.BackEvents.Count > 0)
                    S.BackEvents.RemoveAt(0);
                break;
        }
    }

    private static Unit? WorldUnit(KVEntity handle) =>
        handle && PZWorld.inst?.GetUnit(handle.GetInt()) is { IsDestroyed: false } unit ? unit : null;

    private sealed class ViewState
    {
        private readonly Dictionary<int, string> _handleKeys = [];

        public Stack<CameraEvent> Events { get; } = new();

        public List<CameraEvent> BackEvents { get; } = [];

        public bool UseAutoCam { get; set; } = true;

        public AnimationCurve? Tween { get; set; }

        public Vector3 CameraPosition { get; set; }

        public Rect2 UnitBound { get; set; }

        public Rect2 LimitBound { get; set; }

        public Rect2 ViewBound { get; set; }

        public bool Started { get; set; }

        public float StartedAspect { get; set; }

        public bool Present { get; set; }

        /// <summary>The key of a unit's entry under "UnitHandles"; the keys of the last few hundred units followed are kept.</summary>
        public string HandleKey(int handle)
        {
            if (_handleKeys.TryGetValue(handle, out var key))
                return key;
            // Every monster that comes is followed once: the kept keys are let go of now and then.
            if (_handleKeys.Count >= 512)
                _handleKeys.Clear();
            key = handle.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _handleKeys.Add(handle, key);
            return key;
        }
    }
}
