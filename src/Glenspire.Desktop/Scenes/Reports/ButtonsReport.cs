using System.Globalization;
using System.Numerics;
using System.Text;
using Glenspire.Engine.Logging;
using Glenspire.Engine.Objects;
using Glenspire.Engine.Transforms;
using Glenspire.Engine.UI;
using Glenspire.Engine.UI.Events;

namespace Glenspire.Desktop.Scenes.Reports;

/// <summary>
/// The report of where the shown buttons lie, for the window steps that press a button by its name: "Button shown:
/// PATH at X Y size W H" when a button comes into view or moves, and "Button gone: PATH" when it leaves it. PATH is the
/// button's object path from its screen's root canvas ("Quests/QuestWindow/Panel/Close"; the second and later of
/// siblings of one name read "Row#2", "Row#3"), X Y the window pixel (from the upper left) at the middle of its visible
/// part and W H that part's size. A button counts as shown while it is usable and a press at that middle reaches it,
/// so one under a window above it is gone. The report looks again only when the screens changed (an object switched
/// on or off, added or removed: the root canvases' subtree versions) or the window's size did, a few frames after the
/// change and then until every place held over two looks, so a window sliding in is logged where it stops.
/// </summary>
public sealed class ButtonsReport : ReportComponent
{
    // Frames between two looks while the screens settle: a look walks every button, so it is not done every frame.
    private const int Every = 6;

    private readonly List<Canvas> _canvases = [];
    private readonly Dictionary<string, (int X, int Y, int W, int H)> _logged = new(StringComparer.Ordinal);
    private Dictionary<string, (int X, int Y, int W, int H)> _previous = new(StringComparer.Ordinal);
    private long _version = -1;
    private Vector2 _size;
    private int _wait;
    private bool _settling;

    protected override void OnLateFrame()
    {
        long version = Version();
        var size = new Vector2(Runtime.App.ScreenWidth, Runtime.App.ScreenHeight);
        if (version != _version || size != _size)
        {
            _version = version;
            _size = size;
            _settling = true;
            _wait = Every;
        }
        if (!_settling || --_wait > 0)
            return;
        _wait = Every;
        var seen = Look();
        // A place is logged once it held over two looks; the report keeps looking while any place still moves.
        bool moving = false;
        foreach (var (path, place) in seen)
        {
            if (!_previous.TryGetValue(path, out var before) || before != place)
            {
                moving = true;
                continue;
            }
            if (_logged.TryGetValue(path, out var logged) && logged == place)
                continue;
            _logged[path] = place;
            EngineLog.Info(string.Create(CultureInfo.InvariantCulture,
                $"Button shown: {path} at {place.X} {place.Y} size {place.W} {place.H}"));
        }
        foreach (var path in _logged.Keys.Where(p => !seen.ContainsKey(p)).ToList())
        {
            _logged.Remove(path);
            EngineLog.Info($"Button gone: {path}");
        }
        _previous = seen;
        _settling = moving;
    }

    private long Version()
    {
        Canvas.RootCanvases(Runtime, _canvases);
        long version = _canvases.Count;
        foreach (var canvas in _canvases)
            version = (version * 31) + canvas.GameObject.SubtreeVersion + canvas.SortingOrder;
        return version;
    }

    private Dictionary<string, (int X, int Y, int W, int H)> Look()
    {
        var seen = new Dictionary<string, (int X, int Y, int W, int H)>(StringComparer.Ordinal);
        float height = Runtime.App.ScreenHeight;
        var screen = new Rect2(0f, 0f, Runtime.App.ScreenWidth, height);
        foreach (var canvas in _canvases)
        {
            foreach (var button in canvas.GameObject.GetComponentsInChildren<Button>())
            {
                if (!button.IsUsable)
                    continue;
                var rect = UILayout.Intersect(UILayout.ScreenRect(button.GameObject), screen);
                if (UILayout.ClipRect(button.GameObject) is { } clip)
                    rect = UILayout.Intersect(rect, clip);
                if (rect.Width < 2f || rect.Height < 2f)
                    continue;
                var middle = rect.Min + (rect.Size / 2f);
                if (UIRaycaster.Raycast(Runtime, middle) is not { } hit || UIEvents.FindHandler<IPointerClickHandler>(hit.GameObject) != button.GameObject)
                    continue;
                seen[PathOf(button.GameObject, canvas.GameObject)] =
                    ((int)MathF.Round(middle.X), (int)MathF.Round(height - middle.Y), (int)MathF.Round(rect.Width), (int)MathF.Round(rect.Height));
            }
        }
        return seen;
    }

    private static string PathOf(GameObject element, GameObject root)
    {
        var parts = new List<string>();
        for (var o = element; o is not null; o = o.Parent)
        {
            parts.Add(Segment(o));
            if (o == root)
                break;
        }
        parts.Reverse();
        return new StringBuilder().AppendJoin('/', parts).ToString();
    }

    private static string Segment(GameObject o)
    {
        if (o.Parent is not { } parent)
            return o.Name;
        int same = 0;
        foreach (var sibling in parent.Children)
        {
            if (sibling == o)
                break;
            if (sibling.Name == o.Name)
                same++;
        }
        return same == 0 ? o.Name : o.Name + "#" + (same + 1).ToString(CultureInfo.InvariantCulture);
    }
}
