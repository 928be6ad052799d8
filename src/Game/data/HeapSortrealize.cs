namespace Game;

/// <summary>
/// In-place heap sort, ascending. The clocks keep their scheduled actions in this order
/// (soonest first). Equal items may change their relative order (the sort is not stable).
/// Positions in <see cref="HeapAdjust{T}"/> are 1-based: position k is list index k - 1.
/// </summary>
public static class HeapSortrealize
{
    /// <summary>Sorts clock actions by remaining time, soonest first.</summary>
    public static void HeapSort(IList<TimeAction> list) => HeapSort(list, static (a, b) => a > b);

    /// <summary>Sorts <paramref name="list"/> ascending by the order <paramref name="greater"/> (a strictly after b).</summary>
    public static void HeapSort<T>(IList<T> list, Func<T, T, bool> greater)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(greater);
        BuildHeap(list, greater);
        for (int index = list.Count - 1; index >= 0; index--)
        {
            Swap(list, index, 0);
            HeapAdjust(list, 1, index, greater);
        }
    }

    /// <summary>Turns the list into a max-heap; lists of fewer than two items are left alone.</summary>
    public static void BuildHeap<T>(IList<T> list, Func<T, T, bool> greater)
    {
        int n = list.Count;
        if (n < 2)
            return;
        for (int i = n / 2; i >= 1; i--)
            HeapAdjust(list, i, n, greater);
    }

    /// <summary>Sifts the item at 1-based position <paramref name="i"/> down within the first <paramref name="size"/> items.</summary>
    public static void HeapAdjust<T>(IList<T> list, int i, int size, Func<T, T, bool> greater)
    {
        while (i <= size / 2)
        {
            int l = 2 * i;
            int largest = greater(list[l - 1], list[i - 1]) ? l : i;
            if (l + 1 <= size && greater(list[l], list[largest - 1]))
                largest = l + 1;
            if (largest == i)
                return;
            Swap(list, i - 1, largest - 1);
            i = largest;
        }
    }

    private static void Swap<T>(IList<T> list, int a, int b)
    {
        if (a == b)
            return;
        (list[a], list[b]) = (list[b], list[a]);
    }
}
