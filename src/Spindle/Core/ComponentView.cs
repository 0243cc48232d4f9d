namespace Spindle;

/// <summary>
/// An object's components in the order they were added, read through to the object (a component added while
/// someone walks them is seen, as with a list). A struct: walking it allocates nothing and makes no interface call.
/// </summary>
public readonly struct ComponentView
{
    private readonly GameObject _owner;

    internal ComponentView(GameObject owner) => _owner = owner;

    public int Count => _owner.ComponentCount;

    public Component this[int index] => _owner.ComponentAt(index);

    public Enumerator GetEnumerator() => new(_owner);

    /// <summary>Walks the components by index, as a <c>for</c> loop over <see cref="Count"/> would.</summary>
    public struct Enumerator
    {
        private readonly GameObject _owner;
        private int _index;

        internal Enumerator(GameObject owner)
        {
            _owner = owner;
            _index = -1;
        }

        public readonly Component Current => _owner.ComponentAt(_index);

        public bool MoveNext() => ++_index < _owner.ComponentCount;
    }
}
