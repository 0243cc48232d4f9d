using System.Numerics;

namespace Spindle;

/// <summary>
/// Tweens on a transform, run by its world. Moves and rotations without "Local" work in world space; scale is
/// always the local scale. Single-axis moves write only their axis.
/// </summary>
public static class TransformTweens
{
    public static Tween MoveTo(this Transform transform, Vector3 target, float seconds) =>
        Runner(transform).Move(transform, target, Axes.All, seconds, local: false);

    public static Tween MoveX(this Transform transform, float x, float seconds) =>
        Runner(transform).Move(transform, new Vector3(x, 0, 0), Axes.X, seconds, local: false);

    public static Tween MoveY(this Transform transform, float y, float seconds) =>
        Runner(transform).Move(transform, new Vector3(0, y, 0), Axes.Y, seconds, local: false);

    public static Tween MoveZ(this Transform transform, float z, float seconds) =>
        Runner(transform).Move(transform, new Vector3(0, 0, z), Axes.Z, seconds, local: false);

    public static Tween LocalMoveTo(this Transform transform, Vector3 target, float seconds) =>
        Runner(transform).Move(transform, target, Axes.All, seconds, local: true);

    public static Tween LocalMoveX(this Transform transform, float x, float seconds) =>
        Runner(transform).Move(transform, new Vector3(x, 0, 0), Axes.X, seconds, local: true);

    public static Tween LocalMoveY(this Transform transform, float y, float seconds) =>
        Runner(transform).Move(transform, new Vector3(0, y, 0), Axes.Y, seconds, local: true);

    public static Tween LocalMoveZ(this Transform transform, float z, float seconds) =>
        Runner(transform).Move(transform, new Vector3(0, 0, z), Axes.Z, seconds, local: true);

    /// <summary>Turns the world rotation to <paramref name="eulerDegrees"/> the short way round.</summary>
    public static Tween RotateTo(this Transform transform, Vector3 eulerDegrees, float seconds) =>
        Runner(transform).Rotate(transform, eulerDegrees, seconds, local: false);

    public static Tween LocalRotateTo(this Transform transform, Vector3 eulerDegrees, float seconds) =>
        Runner(transform).Rotate(transform, eulerDegrees, seconds, local: true);

    public static Tween ScaleTo(this Transform transform, Vector3 target, float seconds) =>
        Runner(transform).Scale(transform, target, seconds);

    public static Tween ScaleTo(this Transform transform, float uniform, float seconds) =>
        Runner(transform).Scale(transform, new Vector3(uniform), seconds);

    /// <summary>
    /// Swings the scale out by <paramref name="punch"/> and back, about <paramref name="vibrato"/> swings a second,
    /// overshooting the start on the way back by <paramref name="elasticity"/> (0..1), and ends on the start scale.
    /// A running punch or shake on this scale is completed first.
    /// </summary>
    public static Tween PunchScale(this Transform transform, Vector3 punch, float seconds, float vibrato = 10, float elasticity = 1) =>
        Runner(transform).Punch(transform, punch, seconds, vibrato, elasticity);

    /// <summary>
    /// Shakes the scale by random offsets within <paramref name="strength"/> that fade to nothing, about
    /// <paramref name="vibrato"/> a second, each turning from the last by up to <paramref name="randomness"/> degrees
    /// off the opposite side; ends on the start scale. A running punch or shake on this scale is completed first.
    /// </summary>
    public static Tween ShakeScale(this Transform transform, float seconds, Vector3 strength, float vibrato = 10, float randomness = 90) =>
        Runner(transform).Shake(transform, strength, seconds, vibrato, randomness);

    public static Tween ShakeScale(this Transform transform, float seconds, float strength = 1, float vibrato = 10, float randomness = 90) =>
        Runner(transform).Shake(transform, new Vector3(strength), seconds, vibrato, randomness);

    /// <summary>Kills the object's tweens, leaving values where they are (or completing them); returns how many.</summary>
    public static int KillTweens(this GameObject gameObject, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        return gameObject.World.Tweens.Kill(gameObject, complete);
    }

    public static int KillTweens(this Transform transform, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.GameObject.World.Tweens.Kill(transform.GameObject, complete);
    }

    private static TweenRunner Runner(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.GameObject.World.Tweens;
    }
}
