/*
 * Checks the heap sort on chosen lists, seeded random lists and clock actions, mostly with LINQ's
 * OrderBy as the reference. The sort works in place, so the expected order is taken from a
 * separate array or computed beforehand. One overload takes a test for "a is greater than b" and
 * sorts ascending; the other orders clock actions by the time they have left.
 */
using Game;
using Xunit;

namespace Tests.Shell;

public class HeapSortTests : FreshStateTest
{
    /// <summary>
    /// The last row holds both ends of the int range, where comparing by subtraction would
    /// overflow.
    /// </summary>
    public static TheoryData<int[]> Lists => new()
    {
        Array.Empty<int>(),
        new[] { 7 },
        new[] { 2, 1 },
        new[] { 1, 2 },
        new[] { 1, 2, 3, 4, 5, 6, 7, 8 },
        new[] { 9, 8, 7, 6, 5, 4, 3, 2, 1 },
        new[] { 3, 3, 3, 3 },
        new[] { 5, -1, 5, 0, -1, 12, 5, 0, 3 },
        new[] { int.MaxValue, int.MinValue, 0, -7, int.MaxValue },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void SortsAscending(int[] items)
    {
        var list = items.ToList();
        HeapSortrealize.HeapSort(list, static (a, b) => a > b);
        Assert.Equal(items.OrderBy(x => x), list);
    }

    [Fact]
    public void SortsRandomListsOfEverySmallSize()
    {
        // The fixed seed repeats the same lists on every run. Only 40 different values can be
        // drawn, so lists longer than that must contain duplicates.
        var random = new Random(1234);
        for (int n = 0; n <= 64; n++)
        {
            var items = Enumerable.Range(0, n).Select(_ => random.Next(-20, 20)).ToArray();
            var list = items.ToList();
            HeapSortrealize.HeapSort(list, static (a, b) => a > b);
            Assert.Equal(items.OrderBy(x => x), list);
        }
    }

    [Fact]
    public void SortsClockActionsByRemainingTime()
    {
        static TimeAction At(int delay, int aged)
        {
            // The time left is the delay minus the age, so At(50, 60) is overdue at -10.
            var a = new TimeAction(_ => { }, delay, 0, false, null);
            a.AddNowTick(aged);
            return a;
        }
        var actions = new List<TimeAction> { At(100, 0), At(50, 60), At(1000, 990), At(30, 0), At(0, 0), At(100, 95) };
        // ToArray fixes the result before the sort reorders the list.
        var expected = actions.OrderBy(a => a.GetStopTime(1)).Select(a => a.GetStopTime(1)).ToArray();

        HeapSortrealize.HeapSort(actions);

        Assert.Equal(expected, actions.Select(a => a.GetStopTime(1)));
        Assert.Equal(new[] { -10, 0, 5, 10, 30, 100 }, expected);
    }

    [Fact]
    public void EmptyAndSingleActionListsAreLeftAlone()
    {
        var empty = new List<TimeAction>();
        HeapSortrealize.HeapSort(empty);
        Assert.Empty(empty);

        var one = new TimeAction(_ => { }, 5, 0, false, null);
        var single = new List<TimeAction> { one };
        HeapSortrealize.HeapSort(single);
        Assert.Same(one, Assert.Single(single));
    }
}
