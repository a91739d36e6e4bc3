/*
 * Checks how FillWorkers cuts a number of items into pieces of a given size and gets them done
 * with a given number of threads. Begin hands over the work and returns the number of pieces, Need
 * returns once one piece is complete, and End once all are. The Counting work records how often
 * each item ran and in which piece, and can throw in one chosen piece.
 */
using Glenspire.Engine.Raylib.Rendering;

namespace Glenspire.Desktop.Tests;

public class FillWorkersTests
{
    /// <summary>
    /// Pieces are numbered from 0, so the default of -1 makes none fail.
    /// </summary>
    private sealed class Counting(int count, int failing = -1) : IStretchWork
    {
        public readonly int[] Runs = new int[count];
        public readonly int[] Pieces = new int[count];

        public void Run(int first, int end, int piece)
        {
            if (piece == failing)
            {
                throw new InvalidDataException("piece failed");
            }
            for (var i = first; i < end; i++)
            {
                // Atomic, so that an item wrongly run by two threads at once would show as 2 and
                // not lose a count.
                Interlocked.Increment(ref Runs[i]);
                Pieces[i] = piece;
            }
        }
    }

    [Theory]
    [InlineData(0, 1000, 64)]
    [InlineData(1, 1000, 64)]
    [InlineData(3, 1000, 7)]
    [InlineData(3, 5, 64)]
    public void Every_item_is_done_once_in_its_piece_and_each_piece_needed_is_done_when_needed(int threads, int count, int size)
    {
        using var workers = new FillWorkers(threads);
        for (var round = 0; round < 20; round++)
        {
            var work = new Counting(count);
            var pieces = workers.Begin(work, count, size);
            // Rounded up: 1,000 items by 64 make 1063 / 64 = 16 pieces, the last with 40 items,
            // and 5 items by 64 make a single short piece.
            Assert.Equal((count + size - 1) / size, pieces);
            for (var p = 0; p < pieces; p++)
            {
                workers.Need(p);
                // Everything of the piece is there once it is needed.
                for (var i = p * size; i < Math.Min(count, (p + 1) * size); i++)
                {
                    Assert.Equal(1, Volatile.Read(ref work.Runs[i]));
                    Assert.Equal(p, work.Pieces[i]);
                }
            }
            workers.End();
            Assert.All(work.Runs, r => Assert.Equal(1, r));
        }
    }

    [Fact]
    public void A_failing_piece_is_told_where_it_is_needed_and_the_next_work_runs()
    {
        using var workers = new FillWorkers(2);
        var failing = new Counting(100, failing: 3);
        var pieces = workers.Begin(failing, 100, 10);
        // Piece 3 covers items 30 to 39. Its exception does not surface as itself but as the inner
        // exception of the one thrown to the caller.
        var fault = Assert.Throws<InvalidOperationException>(() =>
        {
            for (var p = 0; p < pieces; p++)
            {
                workers.Need(p);
            }
        });
        Assert.IsType<InvalidDataException>(fault.InnerException);
        workers.End();

        // No piece is needed this time, so End alone has to see all ten through, on the same
        // workers that met the failure.
        var next = new Counting(100);
        workers.Begin(next, 100, 10);
        workers.End();
        Assert.All(next.Runs, r => Assert.Equal(1, r));
    }
}
