using Spindle;

namespace Game.Flow;

/// <summary>The materials of one cloth part of a catalogue dress, one per piece.</summary>
public sealed class serializableMatClass
{
    public Material[] matList = [];
}
