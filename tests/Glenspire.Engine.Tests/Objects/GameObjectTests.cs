/*
 * Checks how objects and components are found, numbered, layered and tied to a runtime. The tests
 * build small trees in a fresh GameRuntime and compare query results, by default limited to active
 * objects, with the components they added. Destroying is deferred, so the tests that destroy
 * something call Step before looking at the outcome. Recorder components write their calls to the
 * shared list, which shows the order of calls when objects change during a frame.
 */
using Glenspire.Engine;
using Glenspire.Engine.Objects;

namespace Glenspire.Tests.Engine.Objects;

public class GameObjectTests
{
    private readonly GameRuntime _runtime = new();
    private readonly List<string> _log = [];

    /// <summary>
    /// Recorder takes its list from this call, so it has to run before a test adds one. The test
    /// framework builds a new instance for each test, which gives each its own list and runtime.
    /// </summary>
    public GameObjectTests() => Recorder.Use(_log);

    [Fact]
    public void Component_queries_on_the_object_its_ancestors_and_its_subtree()
    {
        var root = _runtime.CreateObject("Root");
        var rootMark = root.AddComponent<Mark>();
        var a = _runtime.CreateObject("A", root);
        var hidden = _runtime.CreateObject("Hidden", a);
        // Switched off before the mark is added, so hiddenMark is the one mark that default
        // searches must pass over.
        hidden.SetActive(false);
        var hiddenMark = hidden.AddComponent<Mark>();
        var b = _runtime.CreateObject("B", root);
        var bMark = b.AddComponent<Mark>();

        // The search upwards starts at the object itself and finds its mark even though the object
        // is inactive.
        Assert.Same(hiddenMark, hidden.GetComponentInParent<Mark>());
        Assert.Same(rootMark, a.GetComponentInParent<Mark>());
        Assert.Same(rootMark, root.GetComponentInChildren<Mark>());
        Assert.Same(bMark, b.GetComponentInChildren<Mark>());
        // The only mark below A sits on the inactive Hidden, so the default search comes back
        // empty.
        Assert.Null(a.GetComponentInChildren<Mark>());
        Assert.Same(hiddenMark, a.GetComponentInChildren<Mark>(includeInactive: true));
        Assert.Equal([rootMark, bMark], root.GetComponentsInChildren<Mark>());
        Assert.Equal([rootMark, hiddenMark, bMark], root.GetComponentsInChildren<Mark>(includeInactive: true));
        Assert.Equal([rootMark, bMark], _runtime.FindComponents<Mark>());
        // The list starts with a stale entry that the default search would not return. The exact
        // comparison below shows that the call replaces the contents and does not append to them.
        var reused = new List<Mark> { hiddenMark };
        _runtime.FindComponents(reused);
        Assert.Equal([rootMark, bMark], reused);
        _runtime.FindComponents(reused, includeInactive: true);
        Assert.Equal([rootMark, hiddenMark, bMark], reused);
        Assert.Same(rootMark, _runtime.FindComponent<Mark>());
        // With the root off, its whole tree counts as inactive, so B's mark is not found either,
        // although B itself was never switched off.
        root.SetActive(false);
        Assert.Null(_runtime.FindComponent<Mark>());
        Assert.Same(rootMark, _runtime.FindComponent<Mark>(includeInactive: true));
        root.SetActive(true);
        Assert.Same(b, _runtime.FindObject("B"));
        Assert.Null(_runtime.FindObject("Hidden"));
    }

    [Fact]
    public void Layers_set_recursively_and_instance_ids_are_unique()
    {
        var root = _runtime.CreateObject("Root");
        var child = _runtime.CreateObject("Child", root);
        var grandchild = _runtime.CreateObject("Grandchild", child);

        // The layer spreads downwards from the object it is called on, so Root keeps its default.
        child.SetLayerRecursively("UI");

        Assert.Equal(["Default", "UI", "UI"], new[] { root, child, grandchild }.Select(o => o.Layer));
        Assert.Equal(3, new[] { root, child, grandchild }.Select(o => o.InstanceId).Distinct().Count());
    }

    [Fact]
    public void Components_get_ids_that_no_object_or_other_component_has()
    {
        var root = _runtime.CreateObject("Root");
        var first = root.AddComponent<Mark>();
        var second = root.AddComponent<Mark>();
        var child = _runtime.CreateObject("Child", root);

        // Objects and components are compared in one set because they share one range of ids: a
        // component's id must not equal an object's. Zero must not be handed out.
        int[] ids = [root.InstanceId, first.InstanceId, second.InstanceId, child.InstanceId];
        Assert.Equal(4, ids.Distinct().Count());
        Assert.DoesNotContain(0, ids);
    }

    [Fact]
    public void Walks_tolerate_changes_made_during_the_walk()
    {
        var first = _runtime.CreateObject("First").AddComponent<Recorder>();
        var second = _runtime.CreateObject("Second").AddComponent<Recorder>();
        var third = _runtime.CreateObject("Third").AddComponent<Recorder>();
        // Runs inside First's frame call, before the walk reaches the other two. Second and Third
        // are off by then and get neither a first frame nor a frame call. Late is created and
        // enabled on the spot but has no frame or late call in this step.
        first.OnFrameAction = _ =>
        {
            second.Enabled = false;
            third.GameObject.SetActive(false);
            _runtime.CreateObject("Late").AddComponent<Recorder>();
        };
        _log.Clear();

        _runtime.Step(0.1f);

        Assert.Equal(
            ["First.First", "First.Frame", "Second.Disabled", "Third.Disabled", "Late.Created", "Late.Enabled", "First.Late"],
            _log);
    }

    [Fact]
    public void Nothing_can_be_attached_to_an_object_whose_destroy_is_running()
    {
        var o = _runtime.CreateObject("O");
        var r = o.AddComponent<Recorder>();
        // Starts as true so that the test fails both when the attachment succeeds and when the
        // destroyed call does not come at all.
        var attached = true;
        r.OnDestroyedAction = self =>
        {
            try
            {
                self.GameObject.AddComponent<Mark>();
            }
            catch (InvalidOperationException)
            {
                attached = false;
            }
        };

        o.Destroy();
        // Destroy only marks the object; the destroyed call, and with it the attempt to attach,
        // runs in this step.
        _runtime.Step(0.1f);

        Assert.False(attached);
        Assert.Empty(_runtime.FindComponents<Mark>(includeInactive: true));
    }

    [Fact]
    public void Objects_join_the_runtime_of_their_thread_or_of_their_parent()
    {
        // Creating a runtime makes it the current one of the thread, so the parentless object
        // below joins it and not _runtime.
        var other = new GameRuntime();
        var inOther = new GameObject("Mine");
        _runtime.MakeCurrent();
        // _runtime is current now, yet the child goes to its parent's runtime: a parent outranks
        // the thread's current runtime.
        var child = new GameObject("Child", inOther);

        Assert.Same(other, inOther.Runtime);
        Assert.Same(other, child.Runtime);
        Assert.Same(_runtime, new GameObject("Here").Runtime);
        Assert.DoesNotContain(inOther, _runtime.RootObjects);
    }

    [Fact]
    public void Queries_by_type_follow_components_made_and_destroyed_after_the_first_ask_in_creation_order()
    {
        // Asked while nothing exists yet. Whatever the runtime keeps from this first ask must
        // still take in the components made later.
        Assert.Empty(_runtime.FindComponents<Base>());
        Assert.Null(_runtime.FindComponent<ITagged>());
        var first = _runtime.CreateObject("First").AddComponent<Base>();
        var second = _runtime.CreateObject("Second").AddComponent<Derived>();
        var mark = _runtime.CreateObject("Mark").AddComponent<Mark>();
        var third = _runtime.CreateObject("Third").AddComponent<Base>();

        Assert.Equal([first, second, third], _runtime.FindComponents<Base>());
        Assert.Equal([first, second, third], _runtime.FindComponents<ITagged>().Cast<Base>());
        Assert.Equal([second], _runtime.FindComponents<Derived>());
        Assert.Equal([mark], _runtime.FindComponents<Component>().OfType<Mark>());

        // The component leaves the results only once the step has carried out the destroy. Fourth,
        // made afterwards, must then come last, not in the gap left by Second.
        second.GameObject.Destroy();
        _runtime.Step(0.1f);
        var fourth = _runtime.CreateObject("Fourth").AddComponent<Derived>();

        Assert.Equal([first, third, fourth], _runtime.FindComponents<Base>());
        Assert.Equal([fourth], _runtime.FindComponents<Derived>());
        Assert.Same(first, _runtime.FindComponent<ITagged>());
        // Without inactive ones, the single-result query moves on to the next match in creation
        // order, which is Third.
        first.GameObject.SetActive(false);
        Assert.Same(third, _runtime.FindComponent<ITagged>());
        Assert.Equal([first, third, fourth], _runtime.FindComponents<ITagged>(includeInactive: true).Cast<Base>());
    }

    public sealed class Mark : Component
    {
    }

    /// <summary>
    /// Lets a query ask by an interface: Base implements it directly and Derived through
    /// inheritance, so both must match.
    /// </summary>
    public interface ITagged
    {
    }

    public class Base : Component, ITagged
    {
    }

    public sealed class Derived : Base
    {
    }
}
