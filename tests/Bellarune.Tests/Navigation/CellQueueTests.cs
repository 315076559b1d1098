using Bellarune.Platform;

namespace Bellarune.Tests.Navigation;

/// <summary>
/// The path search's queue hands cells out exactly as the runtime's priority queue did, ties
/// included, so every path is planned as before.
/// </summary>
public class CellQueueTests
{
    [Theory]
    // seed, operations, distinct priorities (few: many ties), share of dequeues
    [InlineData(1, 200, 3, 0.3)]
    [InlineData(2, 2000, 10, 0.45)]
    [InlineData(3, 2000, 1000, 0.45)]
    [InlineData(4, 5000, 2, 0.5)]
    [InlineData(5, 300, 50, 0.0)]  // all in, then all out: growth from the smallest start
    [InlineData(6, 3000, 7, 0.6)]  // often empty again
    public void Cells_come_out_in_the_runtime_queues_order(int seed, int operations, int priorities, double dequeues)
    {
        var rng = new Random(seed);
        var mine = new CellQueue(capacity: 1);
        var runtime = new PriorityQueue<int, float>();
        int next = 0;
        for (int op = 0; op < operations; op++)
        {
            if (rng.NextDouble() < dequeues)
            {
                bool a = mine.TryDequeue(out int ca, out float pa), b = runtime.TryDequeue(out int cb, out float pb);
                Assert.Equal(b, a);
                Assert.Equal((cb, pb), (ca, pa));
            }
            else
            {
                // Path costs: whole and diagonal steps added up, so equal sums are common.
                float p = rng.Next(priorities) * 0.5f + (rng.Next(2) == 0 ? 0f : 0.41421356f);
                mine.Enqueue(next, p);
                runtime.Enqueue(next, p);
                next++;
            }
            Assert.Equal(runtime.Count, mine.Count);
        }
        while (runtime.TryDequeue(out int cb, out float pb))
        {
            Assert.True(mine.TryDequeue(out int ca, out float pa));
            Assert.Equal((cb, pb), (ca, pa));
        }
        Assert.False(mine.TryDequeue(out _, out _));
    }

    [Fact]
    public void Lowest_priority_first_and_equal_ones_in_the_heaps_order_after_a_clear()
    {
        var q = new CellQueue();
        foreach (var (cell, p) in new[] { (10, 3f), (11, 1f), (12, 2f), (13, 1f), (14, 0.5f) }) q.Enqueue(cell, p);
        q.Clear();
        Assert.Equal(0, q.Count);
        Assert.False(q.TryDequeue(out _, out _));
        var runtime = new PriorityQueue<int, float>();
        foreach (var (cell, p) in new[] { (1, 2f), (2, 1f), (3, 1f), (4, 5f), (5, 1f), (6, 0f) })
        {
            q.Enqueue(cell, p);
            runtime.Enqueue(cell, p);
        }
        var order = new List<int>();
        while (q.TryDequeue(out int c, out float p))
        {
            Assert.True(runtime.TryDequeue(out int rc, out float rp));
            Assert.Equal((rc, rp), (c, p));
            order.Add(c);
        }
        Assert.Equal(6, order[0]);
        Assert.Equal(4, order[^1]);
        Assert.Equal(new[] { 2, 3, 5 }, order.Skip(1).Take(3).Order());
    }
}
