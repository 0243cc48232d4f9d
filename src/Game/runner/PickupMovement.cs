using System.Numerics;
using Spindle;

namespace Game.Runner;

/// <summary>Sweeps a pickup back and forth across the lane (or along it) on the game clock.</summary>
public sealed class PickupMovement : Component, IFrameCall
{
    public float t = 10;
    public float l = 10;
    public float posX = -5;
    public float posZ = -5;
    public bool m_stop;
    public bool m_rotation;
    public bool xAxis = true;
    public bool zAxis;
    private float m_pingpong;
    private bool done;

    public float Offset => m_pingpong;

    protected override void OnFirstFrame() => posZ = Transform.Position.Z;

    void IFrameCall.OnFrame()
    {
        if (m_stop) return;
        m_pingpong = PingPong(t * World.Clock.Time, l);

        if (m_rotation)
        {
            // Fixed turn points, as the pickups were tuned for a path of 10.
            if (m_pingpong > 9.8f && !done)
            {
                Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
                done = true;
            }
            else if (m_pingpong < 0.5f && done)
            {
                Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2);
                done = false;
            }
            if (GameObject.CompareTag(GameObject.UntaggedTag))
            {
                var heading = Transform.EulerAnglesWorld.Y;
                Transform.Rotation = EulerAngles.ToQuaternion(new Vector3(90, heading, 90));
                Transform.Position += new Vector3(0, 0.5f, 0);
                m_rotation = false;
            }
        }

        var p = Transform.Position;
        if (xAxis) p.X = posX + m_pingpong;
        if (zAxis) p.Z = posZ + m_pingpong;
        Transform.Position = p;
    }

    /// <summary>Rises from 0 to <paramref name="length"/> and back; kept in double so long sessions stay smooth.</summary>
    public static float PingPong(double time, float length)
    {
        if (length <= 0) return 0;
        var period = 2.0 * length;
        var r = time % period;
        if (r < 0) r += period;
        return (float)(length - Math.Abs(r - length));
    }
}
