/*
 * Builds a small scene in one pass through Build: a ground, a tower and a box for each entry in
 * Colors. Motion is left to components such as Spinner and PathMover, so Build keeps no state of
 * its own. The boxes share the single Path array and differ in name, colour and starting distance.
 */
using System.Numerics;
using Glenspire.Desktop.Demo;
using Glenspire.Engine;

namespace Glenspire.Desktop.Scenes;

/// <summary>
/// The engine's test scene: a ground plane, coloured boxes (from the JSON template "Templates/Demo/Box")
/// walking a closed path, a spinning tower in the middle, and a caption with the frame count.
/// </summary>
public sealed class TestScene : IDemoScene
{
    private static readonly Vector3[] Path =
    [
        new(-6f, 0.5f, -3.5f), new(6f, 0.5f, -3.5f), new(6f, 0.5f, 3.5f), new(-6f, 0.5f, 3.5f),
    ];

    private static readonly Vector4[] Colors =
    [
        new(0.90f, 0.25f, 0.20f, 1f), new(0.20f, 0.60f, 0.95f, 1f), new(0.95f, 0.80f, 0.20f, 1f),
        new(0.60f, 0.30f, 0.85f, 1f), new(0.95f, 0.55f, 0.15f, 1f),
    ];

    public string Name => "test";

    public string Description => "ground plane, boxes moving along a path and a caption";

    public void Build(GameRuntime runtime)
    {
        runtime.CreateObject("Ground").AddComponent<PlaneShape>().Size = new Vector2(16f, 10f);

        var tower = runtime.CreateObject("Tower");
        tower.Transform.Position = new Vector3(0f, 1.25f, 0f);
        var towerBox = tower.AddComponent<BoxShape>();
        towerBox.Size = new Vector3(1.5f, 2.5f, 1.5f);
        towerBox.Color = new Vector4(0.85f, 0.85f, 0.80f, 1f);
        tower.AddComponent<Spinner>();

        var walkers = runtime.CreateObject("Walkers");
        for (var i = 0; i < Colors.Length; i++)
        {
            var box = runtime.Templates.Instantiate("Templates/Demo/Box", walkers);
            if (box is null)
            {
                // A box that can't be instantiated is skipped, and the later ones keep their own
                // number, colour and distance, which leaves a gap in the ring.
                continue;
            }
            box.Name = $"Walker{i + 1}";
            box.GetComponent<BoxShape>()!.Color = Colors[i];
            var mover = box.GetComponent<PathMover>()!;
            mover.Points = Path;
            // One lap of Path is 12 + 7 + 12 + 7 = 38 units, so five boxes 38 / 5 = 7.6 apart are
            // evenly spread. A different path or number of colours needs a different step.
            mover.StartDistance = i * 7.6f;
        }

        DemoStage.Title(runtime, "Glenspire - engine test scene", fontSize: 32);
        runtime.CreateObject("Status").AddComponent<FrameCaption>();
    }
}
