namespace Spindle;

/// <summary>
/// Whether a component is of a type, asked without the runtime's cast cache. A cast to a type known only at run
/// time (<c>c is T</c> in code shared between the Ts, <see cref="Type.IsInstanceOfType"/>) looks the pair of
/// component type and target type up in that cache and adds it when missing; a level asks about enough pairs that
/// the cache outgrows its table now and then, and the bigger table (24 KB, then 48, then 96) is allocated on
/// whatever frame that happens, mid-level. Components are sealed classes, so a sealed type is matched by the
/// component's own type and a base class (a trigger volume, a widget) by walking its base types; only an interface
/// is asked by a cast.
/// </summary>
internal static class TypeMatch
{
    public static bool Is<T>(Component c) where T : class => Kind<T>.Value switch
    {
        TypeKind.Sealed => c.GetType() == typeof(T),
        TypeKind.Class => Derives(c.GetType(), typeof(T)),
        _ => c is T,
    };

    public static bool Is(Type type, Component c) => type.IsInterface ? type.IsInstanceOfType(c) : Derives(c.GetType(), type);

    private static bool Derives(Type? t, Type target)
    {
        for (; t is not null; t = t.BaseType)
        {
            if (t == target) return true;
        }
        return false;
    }

    private enum TypeKind { Sealed, Class, Interface }

    private static class Kind<T>
    {
        public static readonly TypeKind Value = typeof(T).IsInterface ? TypeKind.Interface : typeof(T).IsSealed ? TypeKind.Sealed : TypeKind.Class;
    }
}
