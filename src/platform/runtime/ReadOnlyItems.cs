using System.Collections;

namespace Bellarune.Platform;

/// <summary>
/// A read-only view of a list whose foreach allocates nothing (an interface's enumerator is boxed):
/// the children and components walked every frame by the UI, the renderer and the game.
/// </summary>
public readonly struct ReadOnlyItems<T> : IReadOnlyList<T>
{
    readonly List<T> items;

    public ReadOnlyItems(List<T> items) => this.items = items;

    public int Count => items.Count;
    public T this[int index] => items[index];

    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => items.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => items.GetEnumerator();
}
