using System.Collections;

namespace Blastline.Engine;

/// <summary>
/// A read-only view of the engine's live components of one kind, for a backend to walk each
/// frame. It reads the engine's own list: nothing is copied, and indexing or foreach allocates nothing.
/// </summary>
public readonly struct ComponentList<T> : IReadOnlyList<T> where T : Component
{
    readonly ComponentRegistry<T> registry;

    internal ComponentList(ComponentRegistry<T> registry) => this.registry = registry;

    public int Count => registry.Count;

    public T this[int index] => registry[index];

    public Enumerator GetEnumerator() => new(registry);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<T>
    {
        readonly ComponentRegistry<T> registry;
        int index;

        internal Enumerator(ComponentRegistry<T> registry)
        {
            this.registry = registry;
            index = -1;
        }

        public readonly T Current => registry[index];

        readonly object IEnumerator.Current => Current;

        public bool MoveNext() => ++index < registry.Count;

        public void Reset() => index = -1;

        public readonly void Dispose() { }
    }
}
