using System.Collections;

namespace Dicemarch.Engine;

/// <summary>
/// The live components of one type, for <see cref="ObjectRegistry.ComponentsOf{T}"/>: a foreach
/// runs on the struct enumerator and allocates nothing, as lookups made every frame must not; LINQ
/// goes through the interface as before.
/// </summary>
public readonly struct ComponentSet<T>(List<Component> components) : IEnumerable<T> where T : class
{
    public Enumerator GetEnumerator() => new(components);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => Each().GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => Each().GetEnumerator();

    private IEnumerable<T> Each()
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) yield return t;
    }

    public struct Enumerator(List<Component> components)
    {
        private List<Component>.Enumerator inner = components.GetEnumerator();

        public T Current { get; private set; } = null!;

        public bool MoveNext()
        {
            while (inner.MoveNext())
                if (inner.Current is T t && !inner.Current.destroyed)
                {
                    Current = t;
                    return true;
                }
            return false;
        }
    }
}
