/*
 * Drives a `UIRoot` through session changes and checks which canvases it builds, keeps, hides and
 * stacks. The constructor boots a `UITestBed` on the `Data` text and steps one frame, so each test
 * starts with an initialised root. Group tests go through `Mode`, which writes the play mode and
 * its group names; split canvas tests set the `Popups` flags that the data names as conditions.
 * Every change needs frames before its result can be read.
 */
using Glenspire.Engine.Objects;
using Glenspire.Engine.UI;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Resources;
using Glenspire.Framework.Session;
using Glenspire.UI;

namespace Glenspire.Tests.UI;

public sealed class UIRootTests : IDisposable
{
    /// <summary>
    /// Group canvases are named by group, underscore and canvas, as in "UIBindBattle_Hud". The
    /// order of the `SplitCanvases` rows matters, because the tests expect it in their numbering
    /// and stacking.
    /// </summary>
    private const string Data = """
        {
          "Canvases": {
            "UIBindHelp": {"KVUICanvas": {"matchType": 1}},
            "UIBindBattle_Hud": {"KVUICanvas": {"matchType": 1}},
            "UIBindDungeon_Hud": {"KVUICanvas": {"matchType": 1}},
            "UIBindShared_Bar": {"KVUICanvas": {"isPreload": "True"}},
            "UIBindNotice": {"KVUICanvas": {"split": "True"}},
            "UIBindToast": {"KVUICanvas": {"split": "True"}}
          },
          "SplitCanvases": {
            "UIBindNotice": {"canvasCondition": {"useCheckValue": "True", "checkValue": "Popups.Notice"}},
            "UIBindToast": {"canvasCondition": {"useCheckValue": "True", "checkValue": "Popups.Toast"}},
            "UIBindNever": {"canvasCondition": {"checkValue": "Popups.Never"}}
          }
        }
        """;

    private readonly UITestBed _bed = new(Data);
    private readonly UIRoot _root;

    public UIRootTests()
    {
        _root = _bed.Runtime.CreateObject("UIRoot").AddComponent<UIRoot>();
        _bed.Frame();
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Switches the play mode and steps two frames for the root to follow. Groups are stored under
    /// "0", "1" and so on; calling it with no groups leaves only "Global" expected.
    /// </summary>
    private void Mode(string mode, params string[] groups)
    {
        var uis = KVEntity.Empty;
        for (var i = 0; i < groups.Length; i++)
        {
            uis[i.ToString()] = groups[i];
        }
        KVGame.SessionSet("PlayMode.UIs", uis);
        UITestBed.Set("PlayMode.Mode", mode);
        _bed.Frame(2);
    }

    /// <summary>
    /// Sorted, so that comparisons do not depend on the dictionary's order.
    /// </summary>
    private List<string> Groups() => [.. _root.uiGroupObjects.Keys.Order()];

    private Canvas? Shown(string id) =>
        _bed.Runtime.FindComponents<Canvas>().FirstOrDefault(c => c.GameObject.Name == id);

    [Fact]
    public void GroupsFollowThePlayModeAndSharedGroupsStay()
    {
        Assert.True(_root.init);
        // "NoSuchGroup" has no canvas in the data, and the check below expects no group object for
        // it.
        Mode("Battle", "UIBindBattle", "UIBindShared", "NoSuchGroup");
        Assert.Equal(["Global", "UIBindBattle", "UIBindShared"], Groups());
        Assert.NotNull(Shown("UIBindHelp"));
        Assert.NotNull(Shown("UIBindBattle_Hud"));
        var bar = Shown("UIBindShared_Bar");
        Assert.Same(_root.uiGroupObjects["UIBindShared"], bar!.GameObject.Parent);
        Assert.Equal("UIBindBattle", _root.uiGroupObjects["UIBindBattle"].Name);

        // Held across the mode change to prove that a group in both modes is kept, not rebuilt
        // under the same name.
        var shared = _root.uiGroupObjects["UIBindShared"];
        Mode("Dungeon", "UIBindDungeon", "UIBindShared");
        Assert.Equal(["Global", "UIBindDungeon", "UIBindShared"], Groups());
        Assert.Null(Shown("UIBindBattle_Hud"));
        Assert.NotNull(Shown("UIBindDungeon_Hud"));
        Assert.Same(shared, _root.uiGroupObjects["UIBindShared"]);
        Assert.Same(bar, Shown("UIBindShared_Bar"));
    }

    [Fact]
    public void APreloadedCanvasIsHiddenWithItsGroupAndReusedWhenItComesBack()
    {
        // The preloaded canvas exists before any mode has asked for its group.
        var bar = Assert.Single(UIRoot.SceneCanvases, c => c.GameObject.Name == "UIBindShared_Bar");
        Mode("Battle", "UIBindShared");
        Assert.True(bar.IsActiveAndEnabled);

        Mode("Title");
        Assert.Equal(["Global"], Groups());
        // Leaving the group detaches and deactivates the canvas instead of destroying it, which is
        // what allows the same instance to return below.
        Assert.False(bar.IsDestroyed);
        Assert.False(bar.GameObject.ActiveSelf);
        Assert.Null(bar.GameObject.Parent);

        Mode("Battle", "UIBindShared");
        Assert.True(bar.IsActiveAndEnabled);
        Assert.Same(_root.uiGroupObjects["UIBindShared"], bar.GameObject.Parent);
    }

    [Fact]
    public void SplitCanvasesStackByOrderAndTheLatestShownGoesOnTop()
    {
        Assert.Empty(_root.uiSplits);
        // Toast is set first on purpose: when both appear in the same pass, the data order
        // decides, so Notice gets the base order and Toast base + 1.
        UITestBed.Set("Popups.Toast", true);
        UITestBed.Set("Popups.Notice", true);
        _bed.Frame(2);
        Assert.Equal(["UIBindNotice", "UIBindToast"], _root.uiSplitsStack);
        Assert.Equal(UIRoot.SplitBaseOrder, _root.uiSplits["UIBindNotice"].SortingOrder);
        Assert.Equal(UIRoot.SplitBaseOrder + 1, _root.uiSplits["UIBindToast"].SortingOrder);

        UITestBed.Set("Popups.Notice", false);
        _bed.Frame(2);
        // A hidden split canvas leaves the stack but stays in `uiSplits`, ready for reuse.
        var notice = _root.uiSplits["UIBindNotice"];
        Assert.False(notice.GameObject.ActiveSelf);
        Assert.Equal(["UIBindToast"], _root.uiSplitsStack);

        UITestBed.Set("Popups.Notice", true);
        _bed.Frame(2);
        Assert.Same(notice, _root.uiSplits["UIBindNotice"]);
        // Shown again on its own, Notice now goes above Toast despite its lower data order, and
        // takes base + 1.
        Assert.Equal(["UIBindToast", "UIBindNotice"], _root.uiSplitsStack);
        Assert.Equal(UIRoot.SplitBaseOrder + 1, notice.SortingOrder);
        Assert.False(_root.uiSplits.ContainsKey("UIBindNever"));
    }

    [Fact]
    public void TheRootWaitsForTheResources()
    {
        // Replaces the resources that the bed's boot had prepared, so the new root finds a loader
        // that is not initialised and must stay idle for all three frames.
        ResourceManager.Reset(new KVEngineResources());
        var late = _bed.Runtime.CreateObject("LateRoot").AddComponent<UIRoot>();
        _bed.Frame(3);
        Assert.False(late.init);
        ResourceManager.loadResourceFrom = KVLoadResourceFrom.ResourceOnly;
        ResourceManager.InitializeLoader(new KVAssetBundlesLoadingListener());
        _bed.Frame();
        Assert.True(late.init);
    }

    [Fact]
    public void SplitCanvasesAreNumberedInTheData()
    {
        // Numbering starts at zero in row order: Notice 0, Toast 1, Never 2.
        Assert.Equal(2, (int)KVSystem.GetEntity("SplitCanvases", "UIBindNever")["Order"]);
    }

    [Fact]
    public void AResetSwitchesEveryShownCanvasOffAndOn()
    {
        Mode("Battle", "UIBindBattle");
        var hud = Shown("UIBindBattle_Hud")!;
        var probe = hud.GameObject.AddComponent<EnableCounter>();
        UIRoot.ResetUI();
        _bed.Frame();
        // One enable comes from adding the probe to the active canvas, the second from the reset.
        // The check after it shows that the canvas was switched, not rebuilt.
        Assert.Equal(2, probe.Enables);
        Assert.Same(hud, Shown("UIBindBattle_Hud"));
    }

    /// <summary>
    /// Counts how often its object is enabled, which reveals an off and on switch that leaves no
    /// other trace once the frame is over.
    /// </summary>
    public sealed class EnableCounter : Component
    {
        public int Enables { get; private set; }

        protected override void OnEnabled() => Enables++;
    }
}
