using Spindle;

namespace Game.Sewing;

/// <summary>One slot of a machine as a record; the machine itself reads its parallel arrays.</summary>
public sealed class MachineData
{
    public int ClothIndex;
    public int ClothPrice;
    public SpriteRenderer? sprite;
    public TextLabel3D? price_txt;
}
