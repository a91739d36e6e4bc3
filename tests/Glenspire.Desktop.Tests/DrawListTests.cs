/*
 * Checks that draw calls recorded in a GlFrame are replayed in order, and that a DrawList which is
 * not threaded runs them at once. Two of the small commands write what they see to a list of
 * strings, so order and matrix contents can be compared as text; the third throws. Matrices are
 * stored in the frame first, and a command carries only their position and count, which it turns
 * back into matrices when it runs.
 */
using System.Numerics;
using Glenspire.Engine.Raylib.Drawing;

namespace Glenspire.Desktop.Tests;

public class DrawListTests
{
    private readonly record struct Mark(List<string> Log, string Name) : IGlCommand
    {
        public void Run(GlFrame frame) => Log.Add(Name);
    }

    private readonly record struct Placed(List<string> Log, int At, int Count) : IGlCommand
    {
        public void Run(GlFrame frame)
        {
            // Read at run time, not when recorded, so a wrong position or a lost matrix shows in
            // the text. M41 is the x translation: At(1f, 2f) is logged as "placed 2: 1,2".
            var matrices = frame.Matrices(At, Count);
            Log.Add($"placed {Count}: {string.Join(",", matrices.ToArray().Select(m => m.M41))}");
        }
    }

    private readonly record struct Failing : IGlCommand
    {
        public void Run(GlFrame frame) => throw new InvalidOperationException("call failed");
    }

    private static Matrix4x4[] At(params float[] xs) => [.. xs.Select(x => Matrix4x4.CreateTranslation(x, 0f, 0f))];

    [Fact]
    public void A_recorded_frame_runs_its_calls_in_their_order_across_kinds_with_what_each_kept_and_starts_empty_again()
    {
        var log = new List<string>();
        var frame = new GlFrame();
        // The same frame serves all three rounds, so recording is also tried after Clear on
        // storage that has already grown.
        for (var round = 0; round < 3; round++)
        {
            log.Clear();
            frame.Add(new Mark(log, "begin"));
            frame.Add(new Placed(log, frame.Keep(At(1f, 2f)), 2));
            frame.Add(new Mark(log, "between"));
            // Past the room each kind starts with, so the kept calls and matrices grow while earlier ones stay put.
            for (var i = 0; i < 40; i++)
            {
                frame.Add(new Placed(log, frame.Keep(At(i)), 1));
            }
            frame.Add(new Placed(log, frame.Keep(At(7f, 8f, 9f)), 3));
            frame.Add(new Mark(log, "end"));
            // 45 is the three marks, the pair, the triple and the 40 single ones. The log is still
            // empty because adding a command does not run it.
            Assert.Equal(45, frame.Count);
            Assert.Empty(log);
            frame.Run();
            Assert.Equal(["begin", "placed 2: 1,2", "between", .. Enumerable.Range(0, 40).Select(i => $"placed 1: {i}"), "placed 3: 7,8,9", "end"], log);
            frame.Clear();
            Assert.Equal(0, frame.Count);
            log.Clear();
            frame.Run();
            Assert.Empty(log);
        }
    }

    [Fact]
    public void A_call_that_fails_is_logged_and_the_calls_after_it_still_run()
    {
        var log = new List<string>();
        var frame = new GlFrame();
        frame.Add(new Mark(log, "before"));
        frame.Add(default(Failing));
        frame.Add(new Mark(log, "after"));
        using var capture = Glenspire.Engine.Logging.EngineLog.Capture(out var lines);
        frame.Run();
        Assert.Equal(["before", "after"], log);
        Assert.Contains(lines, l => l.Level == Glenspire.Engine.Logging.LogLevel.Error && l.Message.Contains("call failed", StringComparison.Ordinal));
    }

    [Fact]
    public void Drawn_at_once_a_call_runs_where_it_is_made_and_keeps_nothing()
    {
        var log = new List<string>();
        var list = new DrawList();
        Assert.False(list.Threaded);
        list.Do(new Mark(log, "outside a frame"));
        Assert.Equal(["outside a frame"], log);
        list.Do(new Placed(log, list.Frame.Keep(At(3f)), 1));
        Assert.Equal("placed 1: 3", log[^1]);
        // The matrix went through the list's frame, yet no command was recorded there.
        Assert.Equal(0, list.Frame.Count);
        var ran = false;
        list.Invoke(() => ran = true);
        Assert.True(ran);
    }
}
