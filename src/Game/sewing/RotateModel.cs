/*
 * Two independent motions share one transform: a turn scaled by frame time, and an endless routine
 * that only switches children on and off.
 */
using System.Numerics;
using Spindle;

namespace Game.Sewing;

/// <summary>Spins a model about its own axes; <see cref="StartFilling"/> cycles its children like thread being wound.</summary>
public sealed class RotateModel : Component, IFrameCall
{
    public float speed = 50;
    public Vector3 rotaionAngles = new(0, 0, 1);

    void IFrameCall.OnFrame() => Transform.RotateLocal(rotaionAngles * speed * World.Clock.FrameDeltaTime);

    public void StartFilling() => StartRoutine(Rope());

    private IEnumerator<Wait> Rope()
    {
        // Nothing is hidden before the first wrap, so children already active stay visible until
        // then.
        var i = 0;
        while (true)
        {
            // With 3 children, i reaches 3, all go dark and child 0 shows again without a wait
            // between.
            if (i >= Transform.ChildCount)
            {
                for (var k = Transform.ChildCount - 1; k >= 0; k--) Transform.GetChild(k).GameObject.SetActive(false);
                i = 0;
            }
            Transform.GetChild(i).GameObject.SetActive(true);
            yield return Wait.Seconds(0.1);
            i++;
        }
    }
}
