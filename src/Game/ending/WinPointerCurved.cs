using Spindle;

namespace Game.Ending;

/// <summary>On the swinging pointer: its animation reports the multiplier under it as it passes each slot.</summary>
public sealed class WinPointerCurved : Component
{
    public WinMultiplier? _Pannel;

    public void Muptiplier(int a)
    {
        if (_Pannel is not null) _Pannel.multiplyVal = a;
    }
}
