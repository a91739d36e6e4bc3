using System.Globalization;
using System.Numerics;
using System.Text;
using Glenspire.Battle.World.Effects;
using Glenspire.Controls.View;
using Glenspire.Engine.Logging;
using Glenspire.Engine.Objects;
using Glenspire.Framework.Session;
using Glenspire.Play.Field;

namespace Glenspire.Desktop.Scenes.Reports;

/// <summary>
/// What the player's hand did to the view and the line-up. Once deploy mode has been on a second it logs where the
/// map's holdings are on the screen ("Deploy holdings: id x y; ..." in window pixels from the top left), and when the
/// program ends "Camera: moved M size S0 -> S1 swaps N lineup L0 -> L1": the farthest the focus went from where it first
/// stood, the camera's size then and its smallest since, the hero swaps (session events "Swap"), and the line-up (holding=hero) then and now.
/// CI steps read both lines.
/// </summary>
internal sealed class CameraReport : ReportComponent
{
    private Vector3? _startFocus;
    private float _startSize;
    private float _minSize;
    private float _moved;
    private string? _startLineup;
    private int _swaps;
    private double _deploySeconds;
    private bool _holdingsShown;

    protected override void Listen() => Hear("Swap", _ =>
    {
        if (KVGame.session["Stage"]["Start"])
            _swaps++;
    });

    // The camera is not in the session: its focus and size are read as each frame ends.
    protected override void OnLateFrame()
    {
        if (CameraBinder.GetByName(CameraBinder.SceneCam) is not { } camera || !KVGame.session["Stage"]["Start"])
            return;
        if (_startFocus is null)
        {
            _startFocus = CameraController.cameraPosition;
            _startSize = camera.OrthographicSize;
            _startLineup = Lineup();
            _minSize = _startSize;
        }
        _moved = MathF.Max(_moved, Vector3.Distance(_startFocus.Value, CameraController.cameraPosition));
        _minSize = MathF.Min(_minSize, camera.OrthographicSize);
        _deploySeconds = KVGame.session["DeployMode"]["On"] ? _deploySeconds + Runtime.Time.UnscaledDeltaTime : 0;
        if (_deploySeconds > 1 && !_holdingsShown)
        {
            _holdingsShown = true;
            var line = new StringBuilder("Deploy holdings:");
            foreach (var holding in HeroPlacement.MapHoldings)
            {
                var at = camera.WorldToScreenPoint(new Vector3((float)holding["X"].GetDouble(), 20f, (float)holding["Z"].GetDouble()));
                line.Append(CultureInfo.InvariantCulture, $" {holding.ID} {at.X:0} {camera.PixelHeight - at.Y:0};");
            }
            EngineLog.Info(line.ToString());
        }
    }

    protected override void OnAppQuit()
    {
        EngineLog.Info(string.Create(CultureInfo.InvariantCulture,
            $"Camera: moved {_moved:0} size {_startSize:0} -> {_minSize:0} swaps {_swaps} lineup {_startLineup ?? "none"} -> {Lineup()}"));
    }

    private static string Lineup()
    {
        var parts = new List<string>();
        foreach (var entry in HeroPlacement.SubMode["Holdings"])
        {
            if (entry.ToString().Length > 0)
                parts.Add(entry.ID + "=" + entry);
        }
        return parts.Count == 0 ? "empty" : string.Join(",", parts);
    }
}
