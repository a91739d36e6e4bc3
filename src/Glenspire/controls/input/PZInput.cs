using System.Numerics;
using Glenspire.Battle.World.Effects;
using Glenspire.Engine;
using Glenspire.Engine.Input;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Play.Modes;

namespace Glenspire.Controls.Input;

/// <summary>
/// The one reader of the touch screen, the mouse and the back key during play. Once per frame it turns the engine's
/// touches, or the mouse (pointer <see cref="mouseID"/>) when no touch is reported, into downs, drags and ups for the
/// current input mode; the back key goes to the play mode. The current mode's class name stands in session
/// "InputMode"; every down stamps session "LastTouchTime". One per game scene.
/// </summary>
public sealed class PZInput : PZBehaviour
{
    /// <summary>The pointer id of the mouse; touches carry the screen's finger ids, 0 upward.</summary>
    public const int mouseID = -1;

    /// <summary>The object the input is made on.</summary>
    public const string ObjectName = "PZInput";

    /// <summary>The current input mode; null until the first frame.</summary>
    public static InputMode? inputMode => InputDispatch.Of.Mode;

    /// <summary>Sets the current mode and names it in session "InputMode".</summary>
    public static InputMode? currMode
    {
        get => InputDispatch.Of.Mode;
        set
        {
            InputDispatch.Of.Mode = value;
            KVGame.session[ControlKeys.InputMode] = value?.GetType().Name ?? "";
        }
    }

    /// <summary>World taps handed to the play mode so far in this game.</summary>
    public static int Taps => InputDispatch.Of.Taps;

    /// <summary>Makes the input on an object of its own that outlives scene loads, unless the runtime has one.</summary>
    public static PZInput Ensure(GameRuntime runtime)
    {
        if (runtime.FindComponent<PZInput>(includeInactive: true) is { } found)
            return found;
        var holder = runtime.CreateObject(ObjectName);
        holder.KeepAcrossSceneLoads = true;
        return holder.AddComponent<PZInput>();
    }

    /// <summary>A down: stamps "LastTouchTime", then the current mode's down.</summary>
    public static void OnDown(Vector2 point, int id)
    {
        KVGame.session[ControlKeys.LastTouchTime] = KVDateTimeUtil.ToKVDate(KVSystem.Now);
        inputMode?.OnDown(point, id);
    }

    public static void OnDrag(Vector3 point, int id) => inputMode?.OnDrag(point, id);

    public static void OnUp(Vector3 point, int id) => inputMode?.OnUp(point, id);

    /// <summary>The back key: while the exit prompt is open it closes it ("CancelEndApp"); otherwise the play mode's escape.</summary>
    public static void OnEscape()
    {
        if (KVGame.session["Escape"])
            KVGame.Command("CancelEndApp", KVEntity.Empty);
        else
            PlayMode.OnEscape();
    }

    protected override void OnFrame()
    {
        if (inputMode is null)
            currMode = new AutoMode();
        // Asking for the battle camera keeps the camera registry, which the world picks use, in step with the scene.
        CameraBinder.GetByName(CameraBinder.SceneCam);
        var input = InputState.Of(Runtime);
        if (input.BackPressed)
            OnEscape();
        if (input.Touches.Count > 0)
        {
            foreach (var touch in input.Touches)
            {
                switch (touch.Phase)
                {
                    case TouchPhase.Began:
                        OnDown(touch.Position, touch.Id);
                        break;
                    case TouchPhase.Moved:
                        OnDrag(new Vector3(touch.Position, 0), touch.Id);
                        break;
                    case TouchPhase.Ended or TouchPhase.Canceled:
                        OnUp(new Vector3(touch.Position, 0), touch.Id);
                        break;
                }
            }
        }
        else
        {
            ReadMouse(input);
        }
        inputMode?.Update();
    }

    /// <summary>
    /// The primary button: a press and a release of one frame both count, in their order (a quick click between two
    /// frames is a down and an up); a held button drags every frame.
    /// </summary>
    private static void ReadMouse(InputState input)
    {
        var changes = input.PrimaryChanges;
        if (changes.Count == 0)
        {
            if (input.PrimaryHeld)
                OnDrag(new Vector3(input.PointerPosition, 0), mouseID);
            return;
        }
        foreach (var change in changes)
        {
            if (change.Down)
                OnDown(change.Position, mouseID);
            else
                OnUp(new Vector3(change.Position, 0), mouseID);
        }
    }
}
