using Glenspire.Engine.Objects;
using Glenspire.Engine.Transforms;
using Glenspire.Framework.Boot;

namespace Glenspire.Battle.World.Effects;

/// <summary>Camera helpers: the layer of an object tree, and the fitting of view rectangles (plane units) the camera controller uses.</summary>
public static class CameraControllerUtils
{
    /// <summary>Puts the object and every object below it, inactive ones included, on the named drawing layer.</summary>
    public static void SetLayerRecursively(GameObject gameObject, string layerName) =>
        gameObject.SetLayerRecursively(layerName);

    /// <summary>
    /// Fits r inside limit: scaled down (minimum corner kept) to the limit's width, then to its height, then shifted back
    /// inside edge by edge.
    /// </summary>
    public static Rect2 ToInsideCamera(Rect2 r, Rect2 limit)
    {
        float x = r.X, y = r.Y, w = r.Width, h = r.Height;
        if (w > limit.Width)
        {
            float k = limit.Width / w;
            w *= k;
            h *= k;
        }
        if (h > limit.Height)
        {
            float k = limit.Height / h;
            w *= k;
            h *= k;
        }
        if (x < limit.X)
            x += limit.X - x;
        else if (x + w > limit.X + limit.Width)
            x -= x + w - (limit.X + limit.Width);
        if (y < limit.Y)
            y += limit.Y - y;
        else if (y + h > limit.Y + limit.Height)
            y -= y + h - (limit.Y + limit.Height);
        return new Rect2(x, y, w, h);
    }

    /// <summary>
    /// Grows r to the screen's aspect: both sides up to the smallest view (2 × <paramref name="zoomMin"/> high) when
    /// both are below it (the global "ZoomMin"), else the short side, evenly on both sides.
    /// </summary>
    public static Rect2 ToScreenRatio(Rect2 r, float aspect) => ToScreenRatio(r, aspect, (float)KVSystem.GetGV("ZoomMin").GetDouble());

    /// <summary>As <see cref="ToScreenRatio(Rect2, float)"/> with the smallest orthographic size given.</summary>
    public static Rect2 ToScreenRatio(Rect2 r, float aspect, float zoomMin)
    {
        float m = 2 * zoomMin;
        float wn = r.Width / aspect;
        float x = r.X, y = r.Y, w = r.Width, h = r.Height;
        if (wn < m && h < m)
        {
            y -= (m - h) / 2;
            h = m;
            float grow = (m - wn) * aspect;
            x -= grow / 2;
            w += grow;
        }
        else if (h < wn)
        {
            y -= (wn - h) / 2;
            h = wn;
        }
        else if (h > wn)
        {
            float grow = (h - wn) * aspect;
            x -= grow / 2;
            w += grow;
        }
        return new Rect2(x, y, w, h);
    }
}
