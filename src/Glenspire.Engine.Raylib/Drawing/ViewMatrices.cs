using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Glenspire.Engine.Raylib.Drawing;

/// <summary>
/// The projection and model-view matrices raylib's 3D view of a camera sets, worked out as its own begin of the view
/// does (through its library's matrix functions, so the numbers are the same to the bit), for drawing recorded away
/// from the GL thread.
/// </summary>
internal static class ViewMatrices
{
    public static (Matrix4x4 Projection, Matrix4x4 ModelView) Of(Camera3D camera, int width, int height, double near, double far)
    {
        var aspect = (float)width / (float)height;
        Matrix4x4 projection;
        if (camera.Projection == CameraProjection.Perspective)
        {
            var top = near * Math.Tan(camera.FovY * 0.5 * (double)(MathF.PI / 180f));
            var right = top * aspect;
            projection = Frustum(-right, right, -top, top, near, far);
        }
        else
        {
            var top = camera.FovY / 2.0;
            var right = top * aspect;
            projection = Ortho(-right, right, -top, top, near, far);
        }
        return (projection, LookAt(camera.Position, camera.Target, camera.Up));
    }

    [DllImport("raylib", EntryPoint = "MatrixFrustum", CallingConvention = CallingConvention.Cdecl)]
    private static extern Matrix4x4 Frustum(double left, double right, double bottom, double top, double near, double far);

    [DllImport("raylib", EntryPoint = "MatrixOrtho", CallingConvention = CallingConvention.Cdecl)]
    private static extern Matrix4x4 Ortho(double left, double right, double bottom, double top, double near, double far);

    [DllImport("raylib", EntryPoint = "MatrixLookAt", CallingConvention = CallingConvention.Cdecl)]
    private static extern Matrix4x4 LookAt(Vector3 eye, Vector3 target, Vector3 up);
}
