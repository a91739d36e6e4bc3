using Glenspire.Engine;
using Glenspire.Engine.Objects;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Shell;

namespace Glenspire.Desktop.Scenes.Reports;

/// <summary>
/// A report: a component that logs lines for the CI window steps, added only to a run started with <c>--reports</c>
/// (<see cref="GameReports"/>). It hears what it reports rather than polling for it: <see cref="Listen"/> registers,
/// when the component is enabled, the session paths it watches (<see cref="Watch"/>: the handler runs at once and at
/// each session pass in which the entity at the path changed) and the session events it hears (<see cref="Hear"/>);
/// every registration ends when the component is disabled.
/// </summary>
public abstract class ReportComponent : Component
{
    private readonly List<(string Path, Action Handler)> _watched = [];
    private readonly Dictionary<string, Action<KVEntity>> _heard = new(StringComparer.Ordinal);
    private Action<string, KVEntity>? _listener;

    /// <summary>
    /// Registers what the report watches and hears (<see cref="Watch"/>, <see cref="Hear"/>); nothing in the base, for a
    /// report of what is not in the session (the loading screen's bar, the camera, a screen's texts), read as it draws.
    /// </summary>
    protected virtual void Listen()
    {
    }

    /// <summary>Runs <paramref name="handler"/> at once and whenever the session entity at <paramref name="path"/> changes.</summary>
    protected void Watch(string path, Action handler)
    {
        _watched.Add((path, handler));
        KVGame.AddNotify(path, handler);
    }

    /// <summary>
    /// Watches the rows of the session list at <paramref name="listPath"/>: <paramref name="handler"/> runs with a row at
    /// once, when the row is new in the list, and whenever the row changes.
    /// </summary>
    protected void WatchRows(string listPath, Action<KVEntity> handler)
    {
        var rows = new HashSet<string>(StringComparer.Ordinal);
        Watch(listPath, () =>
        {
            foreach (var row in Utility.Get(KVGame.session, listPath))
            {
                if (row.IsValue || row.ID is not { } id || !rows.Add(id))
                    continue;
                Watch(listPath + "." + id, () => handler(Utility.Get(KVGame.session, listPath)[id]));
            }
        });
    }

    /// <summary>Runs <paramref name="handler"/> with each session event <paramref name="eventName"/> as it is raised.</summary>
    protected void Hear(string eventName, Action<KVEntity> handler)
    {
        _heard[eventName] = handler;
        if (_listener is null)
        {
            _listener = OnSessionEvent;
            GameHooks.Of((GameRuntime)Runtime).SessionEventListeners.Add(_listener);
        }
    }

    protected override void OnEnabled() => Listen();

    protected override void OnDisabled()
    {
        for (int i = _watched.Count - 1; i >= 0; i--)
            KVGame.RemoveNotify(_watched[i].Path, _watched[i].Handler);
        _watched.Clear();
        _heard.Clear();
        if (_listener is not null)
            GameHooks.Of((GameRuntime)Runtime).SessionEventListeners.Remove(_listener);
        _listener = null;
    }

    private void OnSessionEvent(string eventName, KVEntity context)
    {
        if (_heard.TryGetValue(eventName, out var handler))
            handler(context);
    }
}
