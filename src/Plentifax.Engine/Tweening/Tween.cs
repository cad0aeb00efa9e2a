using System.Numerics;

namespace Plentifax.Engine;

/// <summary>
/// Creates tweens on the running engine. Every tween belongs to the object it animates (a value tween
/// to its owner): <see cref="Cancel(GameObject)"/> ends them all, and destroying the object stops them.
/// A new tween runs for <c>time</c> seconds of game time with <see cref="Tweener.DefaultEase"/>, once.
/// </summary>
public static class Tween
{
    // A tween runs in the engine of the object it belongs to.
    static TweenSystem Tweens(GameObject owner) => owner.RequireEngine().System<TweenSystem>();

    static Tweener Add(TweenKind kind, Transform t, Vector3 to, float time) => Add(kind, t, new Vector4(to, 0), time);

    static Tweener Add(TweenKind kind, Transform t, float to, float time) => Add(kind, t, new Vector4(to, 0, 0, 0), time);

    static Tweener Add(TweenKind kind, Transform t, Vector4 to, float time)
    {
        var system = Tweens(t.gameObject);
        var tween = system.Make(kind, t.gameObject, time);
        tween.transform = t;
        tween.to = to;
        return system.Add(tween);
    }

    /// <summary>Moves the world position.</summary>
    public static Tweener Move(Transform t, Vector3 to, float time) => Add(TweenKind.Position, t, to, time);

    public static Tweener MoveLocal(Transform t, Vector3 to, float time) => Add(TweenKind.LocalPosition, t, to, time);

    /// <summary>Moves one local axis and leaves the others to whoever else moves them.</summary>
    public static Tweener MoveLocalX(Transform t, float to, float time) => Add(TweenKind.LocalX, t, to, time);

    public static Tweener MoveLocalY(Transform t, float to, float time) => Add(TweenKind.LocalY, t, to, time);

    public static Tweener MoveLocalZ(Transform t, float to, float time) => Add(TweenKind.LocalZ, t, to, time);

    /// <summary>Turns the world rotation to Euler angles in degrees, each axis the short way round.</summary>
    public static Tweener Rotate(Transform t, Vector3 eulerTo, float time) => Add(TweenKind.Rotation, t, eulerTo, time);

    /// <summary>Turns the local rotation to Euler angles in degrees, each axis the short way round.</summary>
    public static Tweener RotateLocal(Transform t, Vector3 eulerTo, float time) => Add(TweenKind.LocalRotation, t, eulerTo, time);

    /// <summary>Scales the local scale.</summary>
    public static Tweener Scale(Transform t, Vector3 to, float time) => Add(TweenKind.LocalScale, t, to, time);

    public static Tweener Scale(Transform t, float to, float time) => Add(TweenKind.LocalScale, t, new Vector3(to), time);

    /// <summary>Fades a user-interface group, image or text.</summary>
    public static Tweener Alpha(IAlphaTarget target, float to, float time)
    {
        var system = Tweens(target.gameObject);
        var tween = system.Make(TweenKind.Alpha, target.gameObject, time);
        tween.alphaTarget = target;
        tween.to = new Vector4(to, 0, 0, 0);
        return system.Add(tween);
    }

    /// <summary>Tweens a named colour property of a material; the tween belongs to <paramref name="owner"/>.</summary>
    public static Tweener Color(Material m, string property, Color to, float time, GameObject owner)
    {
        var system = Tweens(owner);
        var tween = system.Make(TweenKind.MaterialColor, owner, time);
        tween.material = m;
        tween.property = property;
        tween.to = to.ToVector4();
        return system.Add(tween);
    }

    public static Tweener AnchoredPosition(RectTransform rt, Vector2 to, float time) => Add(TweenKind.AnchoredPosition, rt, new Vector4(to, 0, 0), time);

    /// <summary>Tweens a number and hands every step to <paramref name="onUpdate"/>.</summary>
    public static Tweener Value(GameObject owner, float from, float to, float time, Action<float> onUpdate)
    {
        var system = Tweens(owner);
        var tween = system.Make(TweenKind.Float, owner, time);
        tween.from = new Vector4(from, 0, 0, 0);
        tween.hasFrom = true;
        tween.to = new Vector4(to, 0, 0, 0);
        tween.onFloat = onUpdate;
        return system.Add(tween);
    }

    public static Tweener Value(GameObject owner, Vector3 from, Vector3 to, float time, Action<Vector3> onUpdate)
    {
        var system = Tweens(owner);
        var tween = system.Make(TweenKind.Vector, owner, time);
        tween.from = new Vector4(from, 0);
        tween.hasFrom = true;
        tween.to = new Vector4(to, 0);
        tween.onVector = onUpdate;
        return system.Add(tween);
    }

    /// <summary>Cancels every tween of the object; none of their completions runs. Returns how many.</summary>
    public static int Cancel(GameObject go) => go.engine?.GetSystem<TweenSystem>()?.Cancel(go) ?? 0;

    public static bool IsTweening(GameObject go) => go.engine?.GetSystem<TweenSystem>()?.IsTweening(go) ?? false;

    /// <summary>Tweens waiting or running on the running engine.</summary>
    public static int Count => GameEngine.Current?.GetSystem<TweenSystem>()?.Count ?? 0;
}
