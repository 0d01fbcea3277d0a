using System.Numerics;

namespace Duettia.Engine;

/// <summary>Tweens as sentences on nodes and graphics: <c>page.MoveX(3000, 1f).SetEase(Ease.InOutSine)</c>.</summary>
public static class TweenExtensions
{
    private static T Start<T>(Node n, T t) where T : Tween => n.Scene.Tweens.Add(t);
    private static T Start<T>(Node n, T t, object owner, TweenProperty property) where T : Tween =>
        n.Scene.Tweens.Add(t.Drives<T>(owner, property));

    public static Tween MoveX(this Node n, float x, float duration) =>
        Start(n, new FloatTween(n.Scene, n, duration, () => n.X, v => n.X = v, x, false), n, TweenProperty.X);
    public static Tween MoveY(this Node n, float y, float duration) =>
        Start(n, new FloatTween(n.Scene, n, duration, () => n.Y, v => n.Y = v, y, false), n, TweenProperty.Y);
    public static Tween MoveZ(this Node n, float z, float duration) =>
        Start(n, new FloatTween(n.Scene, n, duration, () => n.Z, v => n.Z = v, z, false), n, TweenProperty.Z);
    public static Tween Move(this Node n, Vector3 to, float duration) =>
        Start(n, new VectorTween(n.Scene, n, duration, () => n.LocalPosition, v => n.LocalPosition = v, to, false), n, TweenProperty.Position);

    /// <summary>Moves by <paramref name="dx"/> from wherever the node is when the tween starts.</summary>
    public static Tween MoveXBy(this Node n, float dx, float duration) =>
        Start(n, new FloatTween(n.Scene, n, duration, () => n.X, v => n.X = v, dx, true), n, TweenProperty.X);
    public static Tween MoveYBy(this Node n, float dy, float duration) =>
        Start(n, new FloatTween(n.Scene, n, duration, () => n.Y, v => n.Y = v, dy, true), n, TweenProperty.Y);
    public static Tween MoveBy(this Node n, Vector3 d, float duration) =>
        Start(n, new VectorTween(n.Scene, n, duration, () => n.LocalPosition, v => n.LocalPosition = v, d, true), n, TweenProperty.Position);

    public static Tween ScaleTo(this Node n, float s, float duration) => n.ScaleTo(new Vector3(s, s, s), duration);
    public static Tween ScaleTo(this Node n, Vector3 s, float duration) =>
        Start(n, new VectorTween(n.Scene, n, duration, () => n.LocalScale, v => n.LocalScale = v, s, false), n, TweenProperty.Scale);

    public static Tween RotateTo(this Node n, float degrees, float duration) =>
        Start(n, new FloatTween(n.Scene, n, duration, () => n.Rotation, v => n.Rotation = v, degrees, false), n, TweenProperty.Rotation);

    /// <summary>Fades the opacity of an image or a label.</summary>
    public static Tween FadeTo(this Graphic g, float opacity, float duration) =>
        Start(g.Node, new FloatTween(g.Scene, g.Node, duration, () => g.Opacity, v => g.Opacity = v, opacity, false), g, TweenProperty.Opacity);

    /// <summary>Fades the opacity of a whole subtree.</summary>
    public static Tween FadeGroupTo(this Node n, float alpha, float duration) =>
        Start(n, new FloatTween(n.Scene, n, duration, () => n.GroupAlpha, v => n.GroupAlpha = v, alpha, false), n, TweenProperty.GroupAlpha);

    /// <summary>Punches the scale by <paramref name="punch"/> and settles back, <paramref name="vibrato"/> shakes.</summary>
    public static Tween PunchScale(this Node n, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1) =>
        Start(n, new PunchTween(n.Scene, n, duration, punch, vibrato, elasticity), n, TweenProperty.Scale);

    /// <summary>A tween of any float, owned by <paramref name="owner"/>.</summary>
    public static Tween To(this Node owner, Func<float> get, Action<float> set, float to, float duration) =>
        Start(owner, new FloatTween(owner.Scene, owner, duration, get, set, to, false));

    /// <summary>
    /// Stops every tween of the node where it stands (no completion), also those inside sequences;
    /// with <paramref name="includeChildren"/> the tweens of everything below it too.
    /// </summary>
    public static int StopTweens(this Node n, bool includeChildren = false) => n.Scene.Tweens.StopAllOf(n, includeChildren);

    public static Sequence Sequence(this Scene scene) => scene.Tweens.Sequence();
}
