using System.Numerics;
using Glenspire.Engine;
using Glenspire.Engine.Animation;
using Glenspire.Engine.Objects;
using Glenspire.Engine.Rendering;

namespace Glenspire.Tests.Engine.Animation;

/// <summary>
/// Figures built from a model pose through the model's clips bound once for all of them: the same transforms as a
/// figure that finds each clip's paths itself, nothing allocated when a built figure starts a clip, and a clip's
/// values at one clip time evaluated once for every figure posed at it.
/// </summary>
public class ModelFigurePoseTests
{
    private const string Figure = """
        {
          "name": "Walker",
          "parts": [
            { "name": "Body", "position": [0, 1, 0], "rotation": [0, 30, 0],
              "boxes": [ { "at": [0, 1, 0], "size": [2, 2, 1], "color": "#ff0000" } ] },
            { "name": "Arm", "parent": "Body", "position": [1, 2, 0], "rotation": [10, 0, 5],
              "boxes": [ { "at": [0, 0, 0], "size": [1, 1, 1], "color": "#00ff00" } ] },
            { "name": "Leg", "parent": "Body", "position": [0, 0, 0],
              "boxes": [ { "at": [0, 0, 0], "size": [1, 1, 1], "color": "#0000ff" } ] }
          ],
          "clips": [
            { "name": "Walk", "length": 1, "curves": [
              { "path": "Body/Arm", "property": "rotation.x", "keys": [[0, -40], [0.5, 40], [1, -40]] },
              { "path": "Body/Leg", "property": "position.y", "keys": [[0, 0], [0.5, 0.5], [1, 0]] },
              { "path": "Body", "property": "scale", "keys": [[0, 1], [1, 1.2]] } ] },
            { "name": "Attack", "length": 0.5, "loop": false, "curves": [
              { "path": "Body/Arm", "property": "rotation.z", "keys": [[0, 0], [0.5, 90]] },
              { "path": "", "property": "position.x", "keys": [[0, 0], [0.5, 2]] } ] }
          ]
        }
        """;

    private readonly GameRuntime _runtime = new();
    private readonly VoxelModel _model = VoxelModelReader.Parse(Figure, "Walker.json");

    private GameObject Build()
    {
        var figure = VoxelModelBuilder.Instantiate(_runtime, _model);
        figure.GetComponent<Animator>()!.Enabled = false;
        return figure;
    }

    /// <summary>A figure whose root had a child before the model was built into it: it finds its clips' paths itself.</summary>
    private GameObject BuildFindingPaths()
    {
        var figure = _runtime.CreateObject("Walker");
        _runtime.CreateObject("Extra", figure);
        VoxelModelBuilder.Build(figure, _model);
        figure.GetComponent<Animator>()!.Enabled = false;
        return figure;
    }

    private static IEnumerable<(Vector3, Quaternion, Vector3)> Placements(GameObject figure) =>
        figure.Subtree().Where(o => o.Name != "Extra").Select(o => (o.Transform.LocalPosition, o.Transform.LocalRotation, o.Transform.LocalScale));

    private static void Play(GameObject figure, string state, params float[] steps) => Play([figure], state, steps);

    /// <summary>Plays the state on every figure, then steps them all a step at a time.</summary>
    private static void Play(IReadOnlyList<GameObject> figures, string state, params float[] steps)
    {
        var animators = figures.Select(f => f.GetComponent<Animator>()!).ToList();
        foreach (var animator in animators)
            Assert.True(animator.Play(state));
        foreach (var step in steps)
        {
            foreach (var animator in animators)
                animator.Update(step);
        }
    }

    [Fact]
    public void Built_figures_pose_exactly_as_a_figure_that_finds_its_paths_and_share_each_clip_time()
    {
        var figures = Enumerable.Range(0, 4).Select(_ => Build()).ToList();
        var finding = BuildFindingPaths();
        var all = figures.Append(finding).ToList();

        var before = _model.PosesEvaluated;
        Play(all, "Walk", 0.3f);
        // One evaluation for the four built figures at one clip time; the figure finding its paths evaluates its own.
        Assert.Equal(before + 1, _model.PosesEvaluated);

        Play(all, "Walk", 0.3f, 0.25f, 0.7f, 1.1f);
        Play(all, "Attack", 0.1f, 0.2f, 0.6f);
        Play(all, "Walk", 0.45f);

        var expected = Placements(finding).ToList();
        foreach (var figure in figures)
            Assert.Equal(expected, Placements(figure).ToList());
        // Walk at 0.3, 0.55, 0.25 (1.25), 0.35 (2.35) and 0.45; Attack at 0.1, 0.3 and its end: eight clip times.
        Assert.Equal(before + 8, _model.PosesEvaluated);
    }

    [Fact]
    public void A_built_figure_starts_each_of_its_clips_without_allocating()
    {
        // A first figure runs every path once, so what the runtime makes on a first call is not counted.
        var first = Build();
        Play(first, "Attack", 0.1f);
        Play(first, "Walk", 0.1f);
        Play(first, "Attack", 0.2f);

        // An action's controller of one clip, as the library registers each of a model's clips.
        var attack = AnimatorController.FromClips("Walker/Attack", [_model.FindClip("Attack")!]);
        var figure = Build();
        var animator = figure.GetComponent<Animator>()!;
        var start = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 3; i++)
        {
            animator.Play("Walk");
            animator.Update(0.05f * (i + 1));
            animator.Play("Attack");
            animator.Update(0.05f * (i + 1));
        }
        var controllers = animator.Controller;
        animator.Controller = attack;
        animator.Update(0f);
        animator.Controller = controllers;
        animator.Update(0f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - start);
        Assert.Equal(8, animator.PosesWritten);
    }

    [Fact]
    public void A_built_figure_whose_part_is_replaced_poses_the_new_part_and_keeps_the_rest_of_the_others()
    {
        var figure = Build();
        var finding = BuildFindingPaths();
        Play([figure, finding], "Walk", 0.2f);

        foreach (var f in new[] { figure, finding })
        {
            var body = f.FindChild("Body")!;
            body.FindChild("Leg")!.Destroy();
        }
        _runtime.Step(0f);
        foreach (var f in new[] { figure, finding })
        {
            _runtime.CreateObject("Leg", f.FindChild("Body")!);
            Play(f, "Walk", 0.25f);
            Play(f, "Attack", 0.3f);
        }

        Assert.Equal(0.25f, figure.FindChild("Body")!.FindChild("Leg")!.Transform.LocalPosition.Y, 3);
        Assert.Equal(Placements(finding).ToList(), Placements(figure).ToList());
    }
}
