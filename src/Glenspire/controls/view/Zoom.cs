using Glenspire.Engine.Transforms;
using Glenspire.Entity;
using Glenspire.Framework.Time;

namespace Glenspire.Controls.View;

/// <summary>
/// A zoom to a centre and an orthographic size: it eases in over "Duration", holds, and eases out over the last
/// "Duration" before "Delay", on the clock named by "Time" ("Frame" when absent), along the controller's easing curve.
/// Its context: "PosFrom", "PosTo" ("X", "Y", "Z" in the camera's axes), "From", "To", "Duration", "Delay", "Elapsed";
/// with "ToLargest" it zooms to the largest size the window's shape allows now (<see cref="CameraController.zoomMax"/>)
/// instead of "To", so a window turned upright meanwhile still shows the whole field.
/// </summary>
public sealed class Zoom : CameraEvent
{
    public Zoom(KVEntity context) => this.context = context;

    public KVEntity context { get; }

    public override Rect2 OnUpdate(Rect2 view)
    {
        var c = context;
        var clock = c["Time"] ? c["Time"].ToString() : KVTime.Frame;
        double elapsed = c["Elapsed"].GetDouble() + KVTime.Get(clock).DeltaTime;
        c["Elapsed"] = elapsed;
        double duration = c["Duration"].GetDouble();
        double delay = c["Delay"].GetDouble();
        double u = duration > 0 ? Math.Clamp(elapsed / duration, 0, 1) : 1;
        if (duration > 0 && (delay - elapsed) / duration <= 1)
            u = (delay - elapsed) / duration;
        double a = Math.Clamp(CameraController.Ease((float)u), 0, 1);
        double from = c["From"].GetDouble();
        double to = c["ToLargest"] ? CameraController.zoomMax : c["To"].GetDouble();
        double height = 2 * (from + (a * (to - from)));
        double width = height * CameraController.aspect;
        double x = c["PosFrom"]["X"].GetDouble() + (a * (c["PosTo"]["X"].GetDouble() - c["PosFrom"]["X"].GetDouble()));
        double y = c["PosFrom"]["Y"].GetDouble() + (a * (c["PosTo"]["Y"].GetDouble() - c["PosFrom"]["Y"].GetDouble()));
        isEnd = elapsed > delay;
        return new Rect2((float)(x - (width / 2)), (float)(y - (height / 2)), (float)width, (float)height);
    }
}
