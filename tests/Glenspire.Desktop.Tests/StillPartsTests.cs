/*
 * Checks the comparison that tells whether a frame's queued placements and view equal those of the
 * frame before. Each frame follows the same order: add the parts, ask SameAsLast once, then Clear.
 * SameAsLast also remembers what it was asked about, and Clear must empty the queue without losing
 * that memory.
 */
using System.Numerics;
using Glenspire.Engine.Raylib.Rendering;
using Glenspire.Engine.Rendering;

namespace Glenspire.Desktop.Tests;

public class StillPartsTests
{
    private static readonly Mesh Ground = new("Ground", []);
    private static readonly Mesh Road = new("Road", []);
    private static readonly StillParts.View Window = new(Matrix4x4.CreatePerspectiveFieldOfView(1f, 16f / 9f, 0.3f, 100f), (new Vector3(0f, 10f, -10f), Vector3.Normalize(new Vector3(0f, -1f, 1f)), false), 0xFF2C221Eu, 1280, 720);

    /// <summary>
    /// Queues the two-part map in a fixed order, Ground then Road; each optional argument replaces
    /// one property of the road and leaves the rest as in the first frame.
    /// </summary>
    private static void QueueMap(StillParts parts, Matrix4x4? roadAt = null, LookTransform? roadLook = null, Mesh? road = null)
    {
        parts.Add(Ground, Matrix4x4.Identity, LookTransform.Identity, 1);
        parts.Add(road ?? Road, roadAt ?? Matrix4x4.CreateTranslation(0f, 0.01f, 0f), roadLook ?? LookTransform.Identity, 1);
    }

    [Fact]
    public void The_same_placements_under_the_same_view_are_the_same_from_the_second_frame_on()
    {
        var parts = new StillParts();
        var frames = new List<bool>();
        for (var f = 0; f < 4; f++)
        {
            QueueMap(parts);
            frames.Add(parts.SameAsLast(Window));
            parts.Clear();
        }

        // The first frame has nothing to be compared with, so it counts as changed.
        Assert.Equal([false, true, true, true], frames);
    }

    public static TheoryData<string> Changes => ["road moved", "road's look", "another mesh alike", "one fewer", "order", "view", "eye", "clear colour", "window size"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void Any_change_of_a_placement_or_of_the_view_is_seen_once_and_is_the_same_again_after(string change)
    {
        var parts = new StillParts();
        QueueMap(parts);
        // The result is not needed here; the call stores the frame that the changed one is
        // compared with.
        parts.SameAsLast(Window);
        parts.Clear();
        var view = Window;
        switch (change)
        {
            case "road moved":
                QueueMap(parts, roadAt: Matrix4x4.CreateTranslation(0f, 0.01f, 1e-4f));
                break;
            case "road's look":
                QueueMap(parts, roadLook: LookTransform.Identity with { Grey = true });
                break;
            case "another mesh alike":
                // Name and second argument equal those of Road, so the instance itself has to
                // count in the comparison.
                QueueMap(parts, road: new Mesh("Road", []));
                break;
            case "one fewer":
                parts.Add(Ground, Matrix4x4.Identity, LookTransform.Identity, 1);
                break;
            case "order":
                parts.Add(Road, Matrix4x4.CreateTranslation(0f, 0.01f, 0f), LookTransform.Identity, 1);
                parts.Add(Ground, Matrix4x4.Identity, LookTransform.Identity, 1);
                break;
            default:
                QueueMap(parts);
                // The placements stay as they were and one field of the view differs, by as little
                // as 1280 to 1279 in width. The last arm serves "window size".
                view = change switch
                {
                    "view" => view with { ViewProjection = view.ViewProjection * Matrix4x4.CreateTranslation(0.001f, 0f, 0f) },
                    "eye" => view with { Eye = null },
                    "clear colour" => view with { Clear = 0xFF2C221Fu },
                    _ => view with { Width = 1279 },
                };
                break;
        }
        // Copied before Clear empties the queue, so that exactly the same placements can be queued
        // again.
        var queued = parts.Queued.ToList();

        Assert.False(parts.SameAsLast(view));
        parts.Clear();
        foreach (var p in queued)
        {
            parts.Add(p.Mesh, p.LocalToWorld, p.Look, p.Sign);
        }
        Assert.True(parts.SameAsLast(view));
    }
}
