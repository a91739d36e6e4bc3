using Glenspire.Engine.Collections;
using Glenspire.Engine.Logging;

namespace Glenspire.Engine;

/// <summary>
/// Runs frames of a runtime. The window host calls <see cref="Step"/> once per displayed frame with the real
/// time that passed; tests call it with fixed times. One frame: poll input, advance time, resume routines,
/// first-frame and per-frame calls, late calls, end-of-frame routines, destroys (then a pending scene load),
/// then draw.
/// </summary>
public sealed class FrameDriver
{
    private readonly GameRuntime _runtime;
    private readonly List<IInputPoller> _pollers = [];
    private readonly SnapshotPool<IInputPoller> _pollerSnapshots = new();

    internal FrameDriver(GameRuntime runtime) => _runtime = runtime;

    public FramePhase Phase { get; private set; } = FramePhase.Idle;

    /// <summary>Draws each frame; null when headless.</summary>
    public IFrameRenderer? Renderer { get; set; }

    /// <summary>Called at the start of each frame's input step, in the order added.</summary>
    public void AddInputPoller(IInputPoller poller) => _pollers.Add(poller);

    public void RemoveInputPoller(IInputPoller poller) => _pollers.Remove(poller);

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> real seconds. Calling it from inside a frame is refused.</summary>
    public void Step(float unscaledDelta)
    {
        if (Phase != FramePhase.Idle)
        {
            throw new InvalidOperationException("A frame is already running.");
        }
        _runtime.MakeCurrent();
        try
        {
            Phase = FramePhase.Input;
            PollInput();
            _runtime.Time.Advance(unscaledDelta);
            Phase = FramePhase.Routines;
            _runtime.Routines.RunFrameStep();
            Phase = FramePhase.Frame;
            _runtime.RunFrameCalls();
            Phase = FramePhase.Late;
            _runtime.RunLateCalls();
            Phase = FramePhase.EndOfFrame;
            _runtime.Routines.RunEndOfFrameStep();
            Phase = FramePhase.Destroy;
            _runtime.ProcessPendingDestroys();
            _runtime.Scenes.RunPendingLoad();
            Phase = FramePhase.Draw;
            Draw();
        }
        finally
        {
            Phase = FramePhase.Idle;
        }
    }

    private void PollInput()
    {
        var walk = _pollerSnapshots.Rent(_pollers);
        try
        {
            foreach (var poller in walk)
            {
                try
                {
                    poller.Poll(_runtime);
                }
                catch (Exception e)
                {
                    EngineLog.Error($"Input poll by {poller.GetType().Name} failed: {e}");
                }
            }
        }
        finally
        {
            _pollerSnapshots.Return(walk);
        }
    }

    private void Draw()
    {
        if (Renderer is null)
        {
            return;
        }
        try
        {
            Renderer.Render(_runtime);
        }
        catch (Exception e)
        {
            EngineLog.Error($"Drawing the frame failed: {e}");
        }
    }
}
