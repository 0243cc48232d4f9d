namespace Spindle;

/// <summary>
/// Whether a component is of a type, asked without the runtime's cast cache. A cast to a type known only at run
/// time (<c>c is T</c> in code shared between the Ts, <see cref="Type.IsInstanceOfType"/>) looks the pair of
/// component type and target type up in that cache and adds it when missing; a level asks about enough pairs that
/// the cache outgrows its table now and then, and the bigger table (24 KB, then 48, then 96) is allocated on
/// whatever frame that happens, mid-level. So a type is matched by the component's own type first (components are
/// sealed classes), a base class (a trigger volume, a widget) by walking the component's base types, and only an
/// interface is asked by a cast. Nothing else is asked of the type: whether it is sealed, say, needs its
/// reflection data, which native code builds on the first question (about a kilobyte a type, on the frame of a
/// level where a component first looks for it).
/// </summary>
internal static class TypeMatch
{
    public static bool Is<T>(Component c) where T : class
    {
        var type = c.GetType();
        if (type == typeof(T)) return true;
        return typeof(T).IsInterface ? c is T : Derives(type.BaseType, typeof(T));
    }

    public static bool Is(Type type, Component c) => type.IsInterface ? type.IsInstanceOfType(c) : Derives(c.GetType(), type);

    private static bool Derives(Type? t, Type target)
    {
        for (; t is not null; t = t.BaseType)
        {
            if (t == target) return true;
        }
        return false;
    }
}
