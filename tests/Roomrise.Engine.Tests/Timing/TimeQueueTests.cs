/*
 * Runs the queue beside a plain list that is sorted afresh at each take, so the list tells which
 * item must come next; a second test covers the empty queue. After each step the two must agree in
 * count, and the fixed seeds make a failure repeatable.
 */
namespace Roomrise.Engine.Tests.Timing;

/// <summary>The engine's queue of timed work gives items earliest first, equal times in the order they were set, however they were added and taken.</summary>
public class TimeQueueTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void Items_come_out_by_time_then_by_order_through_any_mix_of_adding_and_taking(int seed)
    {
        var random = new Random(seed);
        var queue = new TimeQueue<string>();
        var expected = new List<(double due, long order, string item)>();
        long order = 0;
        for (int step = 0; step < 2000; step++)
        {
            // An empty list forces an add; otherwise adding wins about six times in ten, so the
            // queue tends to grow while items are taken.
            if (expected.Count == 0 || random.NextDouble() < 0.6)
            {
                // few distinct times, so many ties that only the order can part
                double due = random.Next(0, 40) * 0.25;
                string item = $"item {order}";
                queue.Enqueue(item, due, order);
                expected.Add((due, order, item));
                order++;
            }
            else
            {
                // Of two items due at 0.5 with orders 9 and 4, the one with 4 comes first.
                var first = expected.OrderBy(e => e.due).ThenBy(e => e.order).First();
                Assert.True(queue.TryPeek(out var peeked, out double peekedDue));
                Assert.Equal((first.item, first.due), (peeked, peekedDue));
                Assert.Equal(first.item, queue.Dequeue());
                expected.Remove(first);
            }
            Assert.Equal(expected.Count, queue.Count);
        }
        // Counts among the items still queued after the last step.
        Assert.Equal(expected.Count(e => e.item.EndsWith('7')), queue.CountWhere(i => i.EndsWith('7')));
    }

    [Fact]
    public void An_empty_queue_has_nothing_to_peek_and_refuses_to_give()
    {
        var queue = new TimeQueue<object>();
        Assert.False(queue.TryPeek(out _, out _));
        Assert.Throws<InvalidOperationException>(() => queue.Dequeue());
        queue.Enqueue("once", 1, 0);
        Assert.Equal("once", queue.Dequeue());
        Assert.False(queue.TryPeek(out _, out _));
    }
}
