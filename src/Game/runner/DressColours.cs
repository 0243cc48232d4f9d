using Game.Content;
using Game.Flow;
using Spindle;

namespace Game.Runner;

/// <summary>
/// The colour a dress reads as, and its other colourway, so the two runners never look alike. A dress's main
/// colour is its skirt's (what is seen most of a runner from behind), else its bodice's or first part's. Its
/// other colourway swaps the main colour with the dress's second colour, one far enough from it to read as
/// another dress; a dress of one colour turns it to the opposite hue (or, when it is nearly grey, to the opposite
/// lightness). The rival wears the other colourway while its own would read as the player's dress: display only,
/// the dress, its year and price are the same.
/// </summary>
public static class DressColours
{
    /// <summary>Closer than this (CIE76 ΔE) two colours read as one.</summary>
    public const float SameColour = 25f;

    /// <summary>A second colour, and a turned one, are at least this far from the main colour.</summary>
    public const float OtherColour = 2 * SameColour;

    // Seen most of a runner from behind, in this order; as part indices, so a dress change mid-run reads them
    // without making garbage.
    private static readonly int[] MainParts = Array.ConvertAll(
        ["Panier Skirt", "Crinoline", "Bell Skirt", "Full Skirt", "Column Gown", "Short Dress", "Bustle", "Trousers", "Flares", "Bodice", "Jacket"],
        CharacterBuilder.ClothPartIndex);

    /// <summary>True when <paramref name="a"/> and <paramref name="b"/> read as the same colour.</summary>
    public static bool Same(ColorF a, ColorF b) => Distance(a, b) < SameColour;

    /// <summary>The CIE76 difference of two colours (0 alike, 100 black against white).</summary>
    public static float Distance(ColorF a, ColorF b)
    {
        var (l1, a1, b1) = Lab(a);
        var (l2, a2, b2) = Lab(b);
        return MathF.Sqrt((l1 - l2) * (l1 - l2) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2));
    }

    /// <summary>The colour <paramref name="dress"/> reads as in its own colours, or in its other colourway.</summary>
    public static ColorF Main(serializableClass dress, bool other)
    {
        if (other && dress.otherMatList.Count > 0) return MainOf(dress.dressIndexList, dress.otherMatList);
        return MainOf(dress.dressIndexList, dress.dressMatList);
    }

    /// <summary>
    /// Whether the rival, in dress <paramref name="rivalDress"/>, must wear its other colourway beside the player
    /// in <paramref name="playerDress"/> (worn in its own colours): when its own would read as the player's.
    /// </summary>
    public static bool RivalNeedsOther(List<serializableClass>? dresses, int rivalDress, int playerDress)
    {
        if (dresses is null || rivalDress < 0 || rivalDress >= dresses.Count || playerDress < 0 || playerDress >= dresses.Count) return false;
        return Same(Main(dresses[rivalDress], false), Main(dresses[playerDress], false));
    }

    /// <summary>Fills <see cref="serializableClass.otherMatList"/> of <paramref name="dress"/>.</summary>
    public static void MakeOther(serializableClass dress)
    {
        var main = MainOf(dress.dressIndexList, dress.dressMatList);
        var second = SecondOf(dress, main);
        var turned = second ?? Turned(main);
        dress.otherMatList.Clear();
        foreach (var part in dress.dressMatList)
        {
            var materials = new Material[part.matList.Length];
            for (var s = 0; s < materials.Length; s++)
            {
                var own = part.matList[s];
                var colour = own.Color;
                if (Same(colour, main)) colour = turned;
                else if (second is { } b && Same(colour, b)) colour = main;
                materials[s] = colour == own.Color ? own : new Material(own.Name + " (other)", colour);
            }
            dress.otherMatList.Add(new serializableMatClass { matList = materials });
        }
    }

    private static ColorF MainOf(int[] parts, List<serializableMatClass> materials)
    {
        foreach (var index in MainParts)
        {
            for (var k = 0; k < parts.Length && k < materials.Count; k++)
            {
                if (parts[k] == index && materials[k].matList.Length > 0) return materials[k].matList[0].Color;
            }
        }
        return materials.Count > 0 && materials[0].matList.Length > 0 ? materials[0].matList[0].Color : ColorF.White;
    }

    // The first colour of the dress's clothes (not its headwear) far enough from the main one.
    private static ColorF? SecondOf(serializableClass dress, ColorF main)
    {
        for (var k = 0; k < dress.dressIndexList.Length && k < dress.dressMatList.Count; k++)
        {
            if (CharacterBuilder.IsHeadWear(dress.dressIndexList[k])) continue;
            foreach (var m in dress.dressMatList[k].matList)
            {
                if (Distance(m.Color, main) >= OtherColour) return m.Color;
            }
        }
        return null;
    }

    // The opposite hue at the same lightness; a colour with little hue takes the opposite lightness as well.
    private static ColorF Turned(ColorF c)
    {
        var (l, a, b) = Lab(c);
        var chroma = MathF.Sqrt(a * a + b * b);
        var turned = FromLab(chroma * 2 >= OtherColour + 5 ? l : l > 50 ? l - 55 : l + 55, -a, -b, c.A);
        return turned;
    }

    private static (float L, float A, float B) Lab(ColorF c)
    {
        var r = Linear(c.R);
        var g = Linear(c.G);
        var b = Linear(c.B);
        var x = (0.4124f * r + 0.3576f * g + 0.1805f * b) / 0.95047f;
        var y = 0.2126f * r + 0.7152f * g + 0.0722f * b;
        var z = (0.0193f * r + 0.1192f * g + 0.9505f * b) / 1.08883f;
        var fx = F(x);
        var fy = F(y);
        var fz = F(z);
        return (116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));

        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
        static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
    }

    private static ColorF FromLab(float l, float a, float b, float alpha)
    {
        var fy = (l + 16) / 116;
        var fx = fy + a / 500;
        var fz = fy - b / 200;
        var x = Inv(fx) * 0.95047f;
        var y = Inv(fy);
        var z = Inv(fz) * 1.08883f;
        var r = 3.2406f * x - 1.5372f * y - 0.4986f * z;
        var g = -0.9689f * x + 1.8758f * y + 0.0415f * z;
        var bl = 0.0557f * x - 0.2040f * y + 1.0570f * z;
        return new ColorF(Gamma(r), Gamma(g), Gamma(bl), alpha);

        static float Inv(float t) => t > 0.206893f ? t * t * t : (t - 16f / 116f) / 7.787f;
        static float Gamma(float v)
        {
            v = Math.Clamp(v, 0, 1);
            return v <= 0.0031308f ? 12.92f * v : 1.055f * MathF.Pow(v, 1 / 2.4f) - 0.055f;
        }
    }
}
