namespace Bellarune.Platform;

/// <summary>
/// The path search's open cells: grid cell indices by priority, lowest first. The same four-way
/// heap as the runtime's PriorityQueue, moved the same way, so cells of equal priority come out
/// in the same order and a path is planned exactly as before. It is the game's own type, so the
/// precompiled build holds its code: the runtime's queue over (int, float) is first compiled by
/// the JIT, in the middle of the first level.
/// </summary>
public sealed class CellQueue
{
    // Four children a node: a shallower heap, fewer moves than a binary one for the same comparisons.
    const int Log2Arity = 2, Arity = 1 << Log2Arity;

    int[] cells;
    float[] priorities;

    public CellQueue(int capacity = 16)
    {
        cells = new int[Math.Max(1, capacity)];
        priorities = new float[cells.Length];
    }

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    public void Enqueue(int cell, float priority)
    {
        if (Count == cells.Length)
        {
            Array.Resize(ref cells, cells.Length * 2);
            Array.Resize(ref priorities, cells.Length);
        }
        int i = Count++;
        // Up past every parent of a higher priority; an equal one stays above.
        while (i > 0)
        {
            int parent = (i - 1) >> Log2Arity;
            if (priorities[parent].CompareTo(priority) <= 0) break;
            cells[i] = cells[parent];
            priorities[i] = priorities[parent];
            i = parent;
        }
        cells[i] = cell;
        priorities[i] = priority;
    }

    public bool TryDequeue(out int cell, out float priority)
    {
        if (Count == 0) { cell = 0; priority = 0; return false; }
        cell = cells[0];
        priority = priorities[0];
        int last = --Count;
        if (last > 0) MoveDown(cells[last], priorities[last]);
        return true;
    }

    // The last node goes in at the root and down past every child of a lower priority (the lowest
    // of the four first; the first of equal ones); below an equal child it stops.
    void MoveDown(int cell, float priority)
    {
        int i = 0, size = Count, child;
        while ((child = (i << Log2Arity) + 1) < size)
        {
            int min = child;
            int end = Math.Min(child + Arity, size);
            for (int k = child + 1; k < end; k++)
                if (priorities[k].CompareTo(priorities[min]) < 0) min = k;
            if (priority.CompareTo(priorities[min]) <= 0) break;
            cells[i] = cells[min];
            priorities[i] = priorities[min];
            i = min;
        }
        cells[i] = cell;
        priorities[i] = priority;
    }
}
