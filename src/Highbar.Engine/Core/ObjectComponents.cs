using System.Collections;

namespace Highbar.Engine.Core;

/// <summary>
/// An object's components in order, read live: a component added or removed while it is walked
/// shows at once, as in a list. A view over the object, not a copy; it allocates nothing.
/// </summary>
public readonly struct ObjectComponents : IReadOnlyList<Component>
{
    private readonly SceneObject owner;

    internal ObjectComponents(SceneObject owner) => this.owner = owner;

    public int Count => owner.ComponentCount;

    public Component this[int index] => owner.ComponentAt(index);

    internal bool Remove(Component component) => owner.RemoveComponent(component);

    public Enumerator GetEnumerator() => new(owner);

    IEnumerator<Component> IEnumerable<Component>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<Component>
    {
        private readonly SceneObject owner;
        private int index;

        internal Enumerator(SceneObject owner)
        {
            this.owner = owner;
            index = -1;
        }

        public readonly Component Current => owner.ComponentAt(index);

        readonly object IEnumerator.Current => Current;

        public bool MoveNext() => ++index < owner.ComponentCount;

        public void Reset() => index = -1;

        public readonly void Dispose() { }
    }
}
