/*
 * Checks the two locking lists, ThreadSafeList and ConcurrentList, in single-threaded use and with
 * threads that add while another reads. Enumeration must work on the elements present at its
 * start, and taking elements must hand each one over once, in the order its producer added it.
 */
using Gorvane.client;

namespace Gorvane.Tests.Client;

public class LockedListsTests
{
    [Fact]
    public void Enumeration_sees_the_elements_present_when_it_began()
    {
        var list = new ThreadSafeList<int>();
        for (var i = 0; i < 3; i++) list.Add(i);
        var seen = new List<int>();
        foreach (var v in list)
        {
            seen.Add(v);
            // Producers may append mid-enumeration without breaking it or showing up in it.
            var t = new Thread(() => list.Add(100 + v));
            t.Start();
            // A lock held during enumeration would block the Add, and this join would fail after
            // 10 seconds instead of hanging the test.
            Assert.True(t.Join(TimeSpan.FromSeconds(10)));
        }
        Assert.Equal(new[] { 0, 1, 2 }, seen);
        // Three initial elements plus one appended in each of the three rounds.
        Assert.Equal(6, list.Count);
    }

    [Theory]
    [InlineData(-1, "c")]
    [InlineData(-3, "a")]
    [InlineData(0, "a")]
    [InlineData(2, "c")]
    public void ConcurrentList_indexer_counts_negative_indexes_from_the_end(int index, string expected)
    {
        var list = new ConcurrentList<string> { "a", "b", "c" };
        Assert.Equal(expected, list[index]);
    }

    [Theory]
    [InlineData(-4)]
    [InlineData(3)]
    public void ConcurrentList_indexer_outside_the_list_fails_as_a_list_does(int index)
    {
        var list = new ConcurrentList<string> { "a", "b", "c" };
        Assert.Throws<ArgumentOutOfRangeException>(() => list[index]);
    }

    [Fact]
    public void Remove_of_an_absent_element_returns_false_and_changes_nothing()
    {
        var a = new ThreadSafeList<string>();
        a.Add("x");
        var b = new ConcurrentList<string> { "x" };
        Assert.False(a.Remove("y"));
        Assert.False(b.Remove("y"));
        Assert.Equal(new[] { "x" }, a.ToArray());
        Assert.Equal(new[] { "x" }, b.ToArray());
        Assert.Equal(-1, a.IndexOf("y"));
    }

    [Fact]
    public void ConcurrentList_insert_sort_copy_and_take_all()
    {
        var list = new ConcurrentList<int> { 3, 1 };
        list.Insert(1, 2);
        Assert.Equal(new[] { 3, 2, 1 }, list.ToArray());
        list.Sort();
        var arr = new int[4];
        // Copying starts at index 1, so arr[0] keeps its 0.
        list.CopyTo(arr, 1);
        Assert.Equal(new[] { 0, 1, 2, 3 }, arr);
        Assert.False(list.IsReadOnly);
        Assert.Equal(new[] { 1, 2, 3 }, list.TakeAll());
        Assert.Empty(list);
    }

    [Fact]
    public void Producers_and_one_consumer_hand_over_every_value_once_in_each_producers_order()
    {
        var list = new ThreadSafeList<(int producer, int seq)>();
        const int perProducer = 20000;
        var producers = Enumerable.Range(0, 3).Select(p => new Thread(() =>
        {
            for (var i = 0; i < perProducer; i++) list.Add((p, i));
        })).ToList();
        producers.ForEach(t => t.Start());
        var next = new int[3];
        // The deadline ends the loop if values get lost; the count after it then fails the test.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        var taken = 0;
        while (taken < 3 * perProducer && DateTime.UtcNow < deadline)
        {
            if (!list.TryTakeFirst(out var item)) { Thread.Yield(); continue; }
            // Values of different producers may interleave, so order is checked per producer: a
            // lost, repeated or swapped value breaks the expected sequence number.
            Assert.Equal(next[item.producer], item.seq);
            next[item.producer]++;
            taken++;
        }
        producers.ForEach(t => Assert.True(t.Join(TimeSpan.FromSeconds(10))));
        Assert.Equal(3 * perProducer, taken);
        Assert.False(list.TryTakeFirst(out _));
    }
}
