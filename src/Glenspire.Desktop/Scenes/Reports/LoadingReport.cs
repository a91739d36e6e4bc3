using System.Globalization;
using Glenspire.Engine;
using Glenspire.Engine.Logging;
using Glenspire.Engine.Objects;
using Glenspire.Framework.Session;
using Glenspire.Shell;

namespace Glenspire.Desktop.Scenes.Reports;

/// <summary>
/// Watches the start of the program across its scenes: how long the loading screen stayed (it stays over the start of
/// the game's scene until its minimum time), the values its bar showed, the scene it handed over to and the play modes
/// that followed. Once the loading screen has gone and the first mode after it has run (or the program ends) it logs
/// one line "Loading result: splash S s, bar shown V distinct values up to X/M, opened
/// SCENE, modes A>B".
/// </summary>
public sealed class LoadingReport : ReportComponent
{
    private readonly SortedSet<int> _barValues = [];
    private readonly List<string> _modes = [];
    private double _splashSeconds;
    private string _opened = "";
    private float _lastMax;
    private bool _reported;

    /// <summary>Adds the report to the runtime, kept across scene loads.</summary>
    public static LoadingReport Add(GameRuntime runtime)
    {
        var holder = runtime.CreateObject("LoadingReport");
        holder.KeepAcrossSceneLoads = true;
        return holder.AddComponent<LoadingReport>();
    }

    protected override void OnFrame()
    {
        if (_reported)
            return;
        var runtime = GameRuntime.Current;
        var scene = runtime.Scenes.ActiveSceneName;
        var loading = runtime.FindComponent<LoadingManager>();
        if (loading is not null)
        {
            if (loading.loadingGauge is { } gauge)
            {
                _barValues.Add((int)Math.Floor(gauge.Value));
                _lastMax = gauge.MaxValue;
            }
            _splashSeconds = loading.ShownSeconds;
        }
        if (scene == LoadingScene.Name)
            return;
        if (_opened.Length == 0)
            _opened = scene;
        var mode = KVGame.session["PlayMode"]["Mode"].ToString();
        if (mode.Length > 0 && (_modes.Count == 0 || _modes[^1] != mode))
            _modes.Add(mode);
        if (_modes.Count >= 2 && loading is null)
            Report();
    }

    protected override void OnAppQuit() => Report();

    private void Report()
    {
        if (_reported)
            return;
        _reported = true;
        EngineLog.Info(string.Format(CultureInfo.InvariantCulture,
            "Loading result: splash {0:0.00} s, bar shown {1} distinct values up to {2}/{3}, opened {4}, modes {5}",
            _splashSeconds, _barValues.Count, _barValues.Count == 0 ? 0 : _barValues.Max, _lastMax,
            _opened.Length == 0 ? "nothing" : _opened, _modes.Count == 0 ? "none" : string.Join(">", _modes)));
    }
}
