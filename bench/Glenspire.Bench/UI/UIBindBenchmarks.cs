using BenchmarkDotNet.Attributes;
using Glenspire.Engine;
using Glenspire.Engine.Objects;
using Glenspire.Engine.UI.Templates;
using Glenspire.Entity;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;
using Glenspire.UI;

namespace Glenspire.Bench.UI;

/// <summary>
/// Screen binding costs: reading the path of a block nested four deep (cached, nothing changed), and one session
/// refresh pass over a list of 100 rows whose key "k0" comes and goes every pass (rows must come from the pool, so
/// no object is built once the pool holds one).
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class UIBindBenchmarks
{
    private GameRuntime _runtime = new();
    private KVUIEntity _leaf = null!;
    private bool _present = true;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new GameRuntime();
        _runtime.MakeCurrent();
        UIBindings.Register(_runtime);
        KVManager.Initialize([new BenchGame()]);

        GameObject? parent = null;
        foreach (var bind in new[] { "Player", "Heroes", "H1", "Stats" })
        {
            var o = _runtime.CreateObject(bind, parent);
            _leaf = o.AddComponent<KVUIEntity>();
            _leaf.bind = bind;
            _leaf.inherit = parent is not null;
            parent = o;
        }

        var rows = KVEntity.Empty;
        for (var i = 0; i < 100; i++)
        {
            rows["k" + i]["Name"] = "Hero " + i;
        }
        KVGame.SessionSet("Rows", rows);
        var screen = _runtime.CreateObject("Screen");
        screen.SetActive(false);
        ScreenTemplate.Parse("bench", """
            { "components": [{ "type": "KVUIList", "bind": "Rows" }],
              "children": [{ "name": "Row", "components": [{ "type": "KVUIEntity" }],
                "children": [{ "name": "Name", "components": [{ "type": "Text" }, { "type": "KVUIValue", "bindingValue": "Name", "userInput": true }] }] }] }
            """)!.Build(screen);
        screen.SetActive(true);
        KVGame.SessionCacheUpdate(0.05f);
    }

    [Benchmark]
    public string NestedBindPath() => _leaf.bindPath;

    [Benchmark]
    public void ListRefreshWithAKeyComingAndGoing()
    {
        _present = !_present;
        Utility.Set(KVGame.session, "Rows.k0.Name", _present ? "Hero 0" : null);
        KVGame.SessionCacheUpdate(0.05f);
    }

    private sealed class BenchGame : KVGame
    {
        protected override void Init() => InitSession();
    }
}
