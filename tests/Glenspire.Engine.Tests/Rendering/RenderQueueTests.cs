/*
 * Checks the order in which renderers are drawn, and that a RenderQueue kept across frames agrees
 * with one built afresh. RenderQueue.Build gives the reference passes for the scene as it stands,
 * while Fill on a kept queue may reuse its order, mend it or sort again, which the Mends and Sorts
 * counters reveal. The tests change renderers, parents, layers and cameras, fill the kept queue,
 * and compare the passes by the names of their renderers.
 */
using Glenspire.Engine;
using Glenspire.Engine.Geometry;
using Glenspire.Engine.Rendering;
using Glenspire.Engine.Objects;

namespace Glenspire.Tests.Engine.Rendering;

public class RenderQueueTests
{
    private readonly GameRuntime _runtime = new();

    private Camera MakeCamera(string name, float depth = 0f)
    {
        var cam = _runtime.CreateObject(name).AddComponent<Camera>();
        cam.Depth = depth;
        return cam;
    }

    /// <summary>
    /// Gives the renderer a material of its own, so changing the queue of one does not move
    /// another.
    /// </summary>
    private MeshRenderer MakeRenderer(string name, int queue, int sortingOrder)
    {
        var r = _runtime.CreateObject(name).AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material(name) { RenderQueue = queue };
        r.SortingOrder = sortingOrder;
        return r;
    }

    /// <summary>
    /// Names stand in for the renderers, so a test needs a different name for each one or a swap
    /// would go unseen.
    /// </summary>
    private static string[] Names(CameraPass pass) => [.. pass.Renderers.Select(r => r.GameObject.Name)];

    [Fact]
    public void Renderers_draw_by_queue_then_sorting_order_and_ties_keep_creation_order_in_every_camera()
    {
        // Made first yet expected last, because its depth is greatest; Main and Also tie at 0 and
        // keep the order they were made in.
        MakeCamera("Late", depth: 2f);
        MakeCamera("Main");
        MakeCamera("Also", depth: 0f);
        // Enough equal keys that an unstable sort would be seen to shuffle them.
        var expected = new List<string>();
        for (var i = 0; i < 40; i++)
        {
            // The two remainders mix the keys: R0 gets queue 3000 and order 1, R1 gets 2000 and 0.
            // Each of the four pairs of keys is shared by 7 or 13 renderers.
            MakeRenderer($"R{i}", queue: i % 2 == 0 ? 3000 : 2000, sortingOrder: i % 3 == 0 ? 1 : 0);
        }
        // Walks the keys in drawing order and lists the numbers upward within each pair, so the
        // list begins R1, R5, R7 and ends with R36.
        foreach (var queue in new[] { 2000, 3000 })
        {
            foreach (var order in new[] { 0, 1 })
            {
                expected.AddRange(Enumerable.Range(0, 40).Where(i => (i % 2 == 0 ? 3000 : 2000) == queue && (i % 3 == 0 ? 1 : 0) == order).Select(i => $"R{i}"));
            }
        }

        var passes = RenderQueue.Build(_runtime);

        Assert.Equal(["Main", "Also", "Late"], passes.Select(p => p.Camera.GameObject.Name));
        Assert.All(passes, p => Assert.Equal(expected, Names(p)));
    }

    [Fact]
    public void A_queue_kept_across_frames_gives_what_a_fresh_build_gives_after_the_scene_changes()
    {
        var main = MakeCamera("Main");
        var side = MakeCamera("Side", depth: 1f);
        var first = MakeRenderer("First", 2000, 0);
        MakeRenderer("Second", 2000, 0);
        var queue = new RenderQueue();
        var before = queue.Fill(_runtime);
        Assert.Equal(2, before.Count);
        Assert.Equal(["First", "Second"], Names(before[1]));

        // Several changes fall between two fills: a camera goes, First moves behind Second, and a
        // new renderer arrives on a layer the remaining camera is then told to leave out.
        side.Enabled = false;
        first.SortingOrder = 5;
        // Material gives First its own copy, so the queue must be taken from the copy that is
        // drawn and not from the shared material.
        first.Material.RenderQueue = 3000;
        MakeRenderer("Third", 2000, -1).GameObject.Layer = Layers.Hero;
        main.CullingMask = Layers.GetMask(Layers.Default);
        var after = queue.Fill(_runtime);

        var fresh = RenderQueue.Build(_runtime);
        Assert.Equal(fresh.Select(p => p.Camera), after.Select(p => p.Camera));
        Assert.Equal(fresh.Select(Names), after.Select(Names));
        // Third would come first by its sorting order of -1; it is missing because the camera's
        // mask shuts out the Hero layer.
        Assert.Equal(["Second", "First"], Names(Assert.Single(after)));
        Assert.Empty(queue.Fill(_runtime, overScreens: true));
    }

    [Fact]
    public void A_kept_queue_finds_its_order_once_while_nothing_changes_and_again_after_each_change()
    {
        var camera = MakeCamera("Main");
        var first = MakeRenderer("First", 2000, 0);
        var second = MakeRenderer("Second", 2000, 0);
        var holder = _runtime.CreateObject("Holder");
        // Held sits under Holder, so switching the parent has to reach a renderer that was not
        // itself touched.
        var held = _runtime.CreateObject("Held", holder).AddComponent<MeshRenderer>();
        var queue = new RenderQueue();
        for (var frame = 0; frame < 5; frame++)
        {
            queue.Fill(_runtime);
        }
        Assert.Equal(1, queue.Sorts);

        // Each change either can move or switch a renderer (the order is found again) or cannot (it is kept); either
        // way the kept passes are what a fresh build gives.
        GameObject? plain = null;
        (Action Change, bool Finds)[] changes =
        [
            (() => first.SortingOrder = 2, true),
            (() => second.Material.RenderQueue = 1000, true),
            (() => second.Material.RenderQueue = 1000, false),
            (() => new Material("Loose") { RenderQueue = 500 }, false),
            (() => holder.SetActive(false), true),
            (() => holder.SetActive(true), true),
            (() => held.Enabled = false, true),
            (() => MakeRenderer("Third", 2000, -1), true),
            (() => first.GameObject.Layer = Layers.Hero, true),
            (() => camera.CullingMask = Layers.GetMask(Layers.Default), false),
            (() => camera.CullingMask = Layers.Everything, false),
            (() => plain = _runtime.CreateObject("Plain"), false),
            (() => plain!.SetActive(false), false),
            (() => second.GameObject.SetParent(holder), false),
            (() => holder.SetActive(false), true),
            (() => holder.SetActive(true), true),
            (() => first.GameObject.Destroy(), true),
        ];
        // The changes run in order on one scene, each starting from what the last one left.
        // Setting queue 1000 a second time changes no value, so nothing is found again. Near the
        // end Second moves under Holder, and as Held is disabled by then, Second is the renderer
        // that switching Holder hides and shows. Camera masks only filter the passes and leave the
        // order alone.
        foreach (var (change, finds) in changes)
        {
            // Sorts and mends are added up because either counts as finding the order; this test
            // does not care which is used.
            var sorts = queue.Sorts + queue.Mends;
            change();
            _runtime.Step(0.01f);
            var kept = queue.Fill(_runtime);
            Assert.Equal(RenderQueue.Build(_runtime).Select(Names), kept.Select(Names));
            // Checks the kept pass against the scene itself, without a second RenderQueue. Both
            // sides are sorted by name, as only membership is compared here; the order was
            // compared above.
            Assert.Equal(
                _runtime.FindComponents<Renderer>(includeInactive: true).Where(r => r.IsDrawn && camera.RendersLayer(r.GameObject.Layer)).Select(r => r.GameObject.Name).Order(),
                Names(Assert.Single(kept)).Order());
            Assert.Equal(finds ? sorts + 1 : sorts, queue.Sorts + queue.Mends);
            // A second fill with nothing changed must not find the order again, which shows that
            // the change was used up by the first.
            queue.Fill(_runtime);
            Assert.Equal(finds ? sorts + 1 : sorts, queue.Sorts + queue.Mends);
        }
        // First is destroyed and Held disabled. Second leads through its queue of 1000, although
        // Third has the lower sorting order.
        Assert.Equal(["Second", "Third"], Names(Assert.Single(queue.Fill(_runtime))));
    }

    [Fact]
    public void A_kept_order_mended_from_what_changed_is_the_order_found_from_every_renderer()
    {
        MakeCamera("Main");
        // The fixed seed repeats the same run of changes, so a failure can be brought back.
        var random = new Random(7);
        var holders = Enumerable.Range(0, 4).Select(i => _runtime.CreateObject($"Holder{i}")).ToList();
        var renderers = new List<MeshRenderer>();
        for (var i = 0; i < 40; i++)
        {
            // Every fifth renderer has no parent and so stays out of reach when the holders are
            // switched.
            var r = _runtime.CreateObject($"R{i}", i % 5 == 0 ? null : holders[i % 4]).AddComponent<MeshRenderer>();
            r.SharedMaterial = new Material($"M{i}") { RenderQueue = i % 2 == 0 ? 2000 : 3000 };
            r.SortingOrder = i % 3;
            renderers.Add(r);
        }
        var queue = new RenderQueue();
        // Gives the queue an order to mend before the changes begin.
        queue.Fill(_runtime);
        // New names count on from R40. The length of the list would not do, since it shrinks when
        // renderers are destroyed and a name would come twice.
        var made = 40;
        for (var frame = 0; frame < 60; frame++)
        {
            // A few changes a frame, as a battle makes them: shots and effects come, go, show and hide.
            for (var n = random.Next(1, 6); n > 0; n--)
            {
                var r = renderers[random.Next(renderers.Count)];
                // The eight cases are equally likely, and 5 falls to the default. Adding and
                // destroying thus balance, which keeps the list near its first size.
                switch (random.Next(8))
                {
                    case 6:
                        r.SortingOrder = random.Next(-1, 3);
                        break;
                    case 7:
                        // Lets renderers share a material, so ties in the queue number grow more
                        // common as the frames go by.
                        r.SharedMaterial = renderers[random.Next(renderers.Count)].SharedMaterial;
                        break;
                    case 0:
                        r.Enabled = !r.Enabled;
                        break;
                    case 1:
                        r.GameObject.SetActive(!r.GameObject.ActiveSelf);
                        break;
                    case 2:
                        holders[random.Next(4)].SetActive(random.Next(2) == 0);
                        break;
                    case 3:
                        r.GameObject.Layer = random.Next(2) == 0 ? Layers.Hero : Layers.Default;
                        break;
                    case 4:
                        var added = _runtime.CreateObject($"R{made++}", holders[random.Next(4)]).AddComponent<MeshRenderer>();
                        added.SharedMaterial = r.SharedMaterial;
                        renderers.Add(added);
                        break;
                    default:
                        r.GameObject.Destroy();
                        // Taken off the list at once, so that a later change in the same frame
                        // cannot pick a destroyed renderer.
                        renderers.Remove(r);
                        break;
                }
            }
            _runtime.Step(0.01f);
            Assert.Equal(RenderQueue.Build(_runtime).Select(Names), queue.Fill(_runtime).Select(Names));
        }
        // Without this the test would also pass for a queue that sorted everything anew each
        // frame.
        Assert.True(queue.Mends > 0);

        // Many changes at once, every renderer moving in the order, are mended as well.
        var sorts = queue.Sorts;
        var mends = queue.Mends;
        // Off and then on again leaves the holders active, whatever state the random changes left
        // them in.
        foreach (var holder in holders)
        {
            holder.SetActive(false);
            holder.SetActive(true);
        }
        foreach (var r in renderers)
        {
            r.Enabled = !r.Enabled;
            r.SortingOrder = -r.SortingOrder;
        }
        Assert.Equal(RenderQueue.Build(_runtime).Select(Names), queue.Fill(_runtime).Select(Names));
        // The whole batch costs one mend and no sort.
        Assert.Equal((sorts, mends + 1), (queue.Sorts, queue.Mends));

        // More changes than the runtime keeps: the order is found again.
        for (var i = 0; i < 300; i++)
        {
            // The index wraps round the list, so 300 changes land on far fewer renderers, with
            // orders from 10 up to 309.
            renderers[i % renderers.Count].SortingOrder = 10 + i;
        }
        foreach (var r in renderers.Take(60))
        {
            r.Enabled = !r.Enabled;
        }
        Assert.Equal(RenderQueue.Build(_runtime).Select(Names), queue.Fill(_runtime).Select(Names));
        // The mend before left Sorts as it was, so exactly one full sort has been added since it
        // was read.
        Assert.Equal(sorts + 1, queue.Sorts);
    }
}
