using System.Numerics;

namespace Engine;

/// <summary>Makes tweens on the current host: of any value, and of the alpha, colour, position and scale of widgets and nodes.</summary>
public static class Tweens
{
    private static EngineHost Host => EngineHost.Current ?? throw new InvalidOperationException("A tween needs a current engine host.");

    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float to, float duration) =>
        new(Host, getter, setter, to, duration, static (a, b, t) => a + ((b - a) * t));

    public static ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration) =>
        new(Host, getter, setter, to, duration, static (a, b, t) => a + ((b - a) * t));

    public static ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) =>
        new(Host, getter, setter, to, duration, static (a, b, t) => a + ((b - a) * t));

    public static ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color to, float duration) =>
        new(Host, getter, setter, to, duration, static (a, b, t) => Color.Lerp(a, b, t));

    /// <summary>Fades a canvas group's alpha.</summary>
    public static ValueTween<float> TweenAlpha(this CanvasGroup group, float to, float duration) =>
        Target(To(() => group.Alpha, v => group.Alpha = v, to, duration), group);

    /// <summary>Fades the alpha of a label's, image's or raw image's colour.</summary>
    public static ValueTween<float> TweenAlpha(this Graphic graphic, float to, float duration) =>
        Target(To(() => graphic.Alpha, v => graphic.Alpha = v, to, duration), graphic);

    public static ValueTween<float> TweenAlpha(this SpriteRenderer renderer, float to, float duration) =>
        Target(To(() => renderer.Alpha, v => renderer.Alpha = v, to, duration), renderer);

    public static ValueTween<Color> TweenColor(this Graphic graphic, Color to, float duration) =>
        Target(To(() => graphic.Color, v => graphic.Color = v, to, duration), graphic);

    public static ValueTween<Color> TweenColor(this SpriteRenderer renderer, Color to, float duration) =>
        Target(To(() => renderer.Color, v => renderer.Color = v, to, duration), renderer);

    /// <summary>Moves a node's world position.</summary>
    public static ValueTween<Vector3> TweenPosition(this Node node, Vector3 to, float duration) =>
        Target(To(() => node.Position, v => node.Position = v, to, duration), node);

    public static ValueTween<Vector3> TweenLocalPosition(this Node node, Vector3 to, float duration) =>
        Target(To(() => node.LocalPosition, v => node.LocalPosition = v, to, duration), node);

    public static ValueTween<Vector3> TweenScale(this Node node, Vector3 to, float duration) =>
        Target(To(() => node.LocalScale, v => node.LocalScale = v, to, duration), node);

    public static ValueTween<Vector3> TweenScale(this Node node, float to, float duration) => node.TweenScale(new Vector3(to), duration);

    /// <summary>Shakes a node's position in x and y (see <see cref="ShakeTween"/>).</summary>
    public static ShakeTween ShakePosition(this Node node, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        new(Host, node, duration, new Vector3(strength, strength, 0f), vibrato, randomness, snapping, fadeOut);

    /// <summary>Shakes a node's position with a strength per axis.</summary>
    public static ShakeTween ShakePosition(this Node node, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        new(Host, node, duration, strength, vibrato, randomness, snapping, fadeOut);

    /// <summary>Shakes a node's scale in x and y the same way; the node ends at the scale it would have without it.</summary>
    public static ShakeTween ShakeScale(this Node node, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        new(Host, node, duration, new Vector3(strength, strength, 0f), vibrato, randomness, false, fadeOut, onScale: true);

    /// <summary>Kills the target's tweens on the current host.</summary>
    public static int Kill(object target, bool complete = false) => Host.Tweens.Kill(target, complete);

    private static ValueTween<T> Target<T>(ValueTween<T> tween, object target)
    {
        tween.SetTarget(target);
        return tween;
    }
}
