using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Spindle;

/// <summary>
/// A component class's static fields (delegates made once, tables) are made as its first instance joins a world, at
/// a scene's build, not on the frame mid-level where a call first touches them. Once a class and process, whichever
/// world: native code allocates on every class-constructor call, made or not.
/// </summary>
internal static class ComponentClasses
{
    private static readonly HashSet<Type> s_made = new();

    [UnconditionalSuppressMessage("Trimming", "IL2059", Justification = "A class constructor the trimmer removed has no statics left to make; the call is then a no-op.")]
    public static void MakeStatics(Type type)
    {
        lock (s_made)
        {
            if (!s_made.Add(type)) return;
            for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            {
                RuntimeHelpers.RunClassConstructor(t.TypeHandle);
            }
        }
    }
}
