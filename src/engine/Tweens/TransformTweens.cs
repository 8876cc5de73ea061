using System.Numerics;

namespace Kiln;

/// <summary>Tweens of a transform's position, rotation and scale, owned by the transform's object.</summary>
public static class TransformTweens
{
    /// <summary>Moves to a world position.</summary>
    public static Tween TweenMove(this Transform t, Vector3 to, float duration) =>
        Tween.To(() => t.Position, v => t.Position = v, to, duration, t.SceneObject);

    public static Tween TweenLocalMove(this Transform t, Vector3 to, float duration) =>
        Tween.To(() => t.LocalPosition, v => t.LocalPosition = v, to, duration, t.SceneObject);

    /// <summary>Moves the world X only; Y and Z stay free for other motion.</summary>
    public static Tween TweenMoveX(this Transform t, float x, float duration) =>
        Tween.To(() => t.Position.X, v => t.Position = t.Position with { X = v }, x, duration, t.SceneObject);

    public static Tween TweenMoveY(this Transform t, float y, float duration) =>
        Tween.To(() => t.Position.Y, v => t.Position = t.Position with { Y = v }, y, duration, t.SceneObject);

    public static Tween TweenMoveZ(this Transform t, float z, float duration) =>
        Tween.To(() => t.Position.Z, v => t.Position = t.Position with { Z = v }, z, duration, t.SceneObject);

    /// <summary>Turns to a world orientation by the shortest way.</summary>
    public static Tween TweenRotate(this Transform t, Vector3 eulerDegrees, float duration) =>
        Tween.To(() => t.Rotation, v => t.Rotation = v, MathX.FromEuler(eulerDegrees), duration, t.SceneObject);

    /// <summary>Turns to a local orientation by the shortest way.</summary>
    public static Tween TweenLocalRotate(this Transform t, Vector3 eulerDegrees, float duration) =>
        Tween.To(() => t.LocalRotation, v => t.LocalRotation = v, MathX.FromEuler(eulerDegrees), duration, t.SceneObject);

    /// <summary>Spins by an amount about the local axes; full turns count (1800° is five turns).</summary>
    public static Tween TweenRotateBy(this Transform t, Vector3 eulerDegrees, float duration) =>
        Tween.Create(t.SceneObject, duration, () =>
        {
            var from = t.LocalRotation;
            return k => t.LocalRotation = from * MathX.FromEuler(eulerDegrees * k);
        });

    public static Tween TweenScale(this Transform t, Vector3 to, float duration) =>
        Tween.To(() => t.LocalScale, v => t.LocalScale = v, to, duration, t.SceneObject);

    public static Tween TweenScale(this Transform t, float to, float duration) => t.TweenScale(new Vector3(to), duration);

    /// <summary>Kills the tweens owned by this transform's object (without completing them by default).</summary>
    public static int KillTweens(this Transform t, bool complete = false) =>
        t.SceneObject.IsDestroyed ? 0 : t.World.Tweens.KillAll(t.SceneObject, complete);
}
