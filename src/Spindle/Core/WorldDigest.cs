using System.Numerics;
using System.Runtime.CompilerServices;

namespace Spindle;

/// <summary>
/// A 64-bit fingerprint of a world's state after a frame: the clock, the random source's draws, and for every
/// object in hierarchy order its name, active flag and local position, rotation and scale, plus the text of
/// every label on screen or in the scene (scores, counters, prices). Two runs that agree on every frame's
/// digest went through the same states; the first frame where they differ is where they parted.
/// Computing it does not allocate.
/// </summary>
public static class WorldDigest
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Multiplier = 0x9E3779B97F4A7C15UL;

    /// <summary>The digest of <paramref name="world"/>, mixed with <paramref name="extra"/> (the game's own counters).</summary>
    public static ulong Of(World world, long extra = 0)
    {
        ArgumentNullException.ThrowIfNull(world);
        var h = Offset;
        Mix(ref h, world.Clock.FrameCount);
        Mix(ref h, BitConverter.DoubleToInt64Bits(world.Clock.Time));
        Mix(ref h, world.Random.Draws);
        Mix(ref h, extra);
        var roots = world.Roots;
        for (var i = 0; i < roots.Count; i++) MixObject(ref h, roots[i]);
        return h;
    }

    public static string Format(ulong digest) => digest.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);

    private static void MixObject(ref ulong h, GameObject obj)
    {
        if (obj.IsDestroyed) return;
        Mix(ref h, obj.Name);
        Mix(ref h, obj.ActiveSelf ? 1 : 0);
        var t = obj.Transform;
        Mix(ref h, t.LocalPosition);
        var r = t.LocalRotation;
        Mix(ref h, new Vector3(r.X, r.Y, r.Z));
        Mix(ref h, BitConverter.SingleToInt32Bits(r.W));
        Mix(ref h, t.LocalScale);
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                // The characters as the label keeps them: a label set from characters has no string until one is asked for.
                case Label label: Mix(ref h, label.TextSpan); break;
                case TextLabel3D label3D: Mix(ref h, label3D.TextSpan); break;
            }
        }
        for (var i = 0; i < t.ChildCount; i++) MixObject(ref h, t.GetChild(i).GameObject);
    }

    // One multiply and one shift per 64-bit word: enough to tell two states apart, cheap enough for every frame.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Mix(ref ulong h, long value)
    {
        h = (h ^ (ulong)value) * Multiplier;
        h ^= h >> 29;
    }

    private static void Mix(ref ulong h, Vector3 v)
    {
        Mix(ref h, BitConverter.SingleToInt32Bits(v.X));
        Mix(ref h, BitConverter.SingleToInt32Bits(v.Y));
        Mix(ref h, BitConverter.SingleToInt32Bits(v.Z));
    }

    private static void Mix(ref ulong h, string? text)
    {
        if (text is null)
        {
            Mix(ref h, -1);
            return;
        }
        Mix(ref h, text.AsSpan());
    }

    private static void Mix(ref ulong h, ReadOnlySpan<char> chars)
    {
        var words = System.Runtime.InteropServices.MemoryMarshal.Cast<char, long>(chars);
        foreach (var word in words) Mix(ref h, word);
        for (var i = words.Length * 4; i < chars.Length; i++) Mix(ref h, chars[i]);
        Mix(ref h, chars.Length);
    }
}
