namespace Game.Flow;

/// <summary>One dress of the catalogue: the cloth parts it shows and the materials of each part.</summary>
public sealed class serializableClass
{
    public int[] dressIndexList = [];
    public List<serializableMatClass> dressMatList = new();

    /// <summary>The same parts in the dress's other colourway (see <see cref="Game.Runner.DressColours"/>).</summary>
    public List<serializableMatClass> otherMatList = new();
}
