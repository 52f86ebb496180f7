using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.UI;

namespace Curbside.Engine.Tweening;

/// <summary>
/// Starting tweens: <c>transform.TweenScale(Vector3.One * 1.1f, 0.3f).SetLoops(-1, LoopType.Yoyo)</c>,
/// <c>Tweens.ToInt(() =&gt; shown, v =&gt; { shown = v; label.Value = v.ToString(); }, coins, 1f)</c>. Tweens on
/// a transform or component target it (for <see cref="Kill(object, bool)"/>) and end with its object.
/// </summary>
public static class Tweens
{
    private static TweenSystem System => GameEngine.Current.GetSystem<TweenSystem>();

    private static Tween Start(float duration, object? target, SceneObject? link, Func<Action<float>> begin) =>
        System.Add(new Tween(duration, begin).SetTarget(target).SetLink(link));

    /// <summary>A float from its value at the start to <paramref name="to"/>.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float to, float duration) =>
        Start(duration, null, null, () =>
        {
            var from = getter();
            return k => setter(from + (to - from) * k);
        });

    /// <summary>An integer counting to <paramref name="to"/> (coin labels), rounded to the nearest step.</summary>
    public static Tween ToInt(Func<int> getter, Action<int> setter, int to, float duration) =>
        Start(duration, null, null, () =>
        {
            var from = getter();
            return k => setter((int)MathF.Round(from + (to - from) * k));
        });

    public static Tween TweenScale(this Transform t, Vector3 to, float duration) =>
        Start(duration, t, t.SceneObject, () =>
        {
            var from = t.LocalScale;
            return k => t.LocalScale = from + (to - from) * k;
        });

    public static Tween TweenLocalPosition(this Transform t, Vector3 to, float duration) =>
        Start(duration, t, t.SceneObject, () =>
        {
            var from = t.LocalPosition;
            return k => t.LocalPosition = from + (to - from) * k;
        });

    /// <summary>
    /// A button-press pulse: the scale swings about its value by <paramref name="punch"/>, fading out, and ends
    /// where it began. <paramref name="elasticity"/> (0 to 1) is how far the swings go back past the start: 0 only
    /// grows, 1 swings as far back as forward.
    /// </summary>
    public static Tween TweenPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Start(duration, t, t.SceneObject, () =>
        {
            var from = t.LocalScale;
            var swings = Math.Max(1, vibrato);
            var back = float.IsFinite(elasticity) ? Math.Clamp(elasticity, 0f, 1f) : 1f;
            return k =>
            {
                if (k >= 1f) { t.LocalScale = from; return; }
                var wave = MathF.Sin(k * MathF.PI * swings);
                if (wave < 0f) wave *= back;
                t.LocalScale = from + punch * ((1f - k) * wave);
            };
        }).SetEase(Ease.Linear);

    /// <summary>An empty sequence: append tweens to play them one after another.</summary>
    public static Tween Sequence() => System.Add(Tween.NewSequence());

    public static Tween TweenValue(this Slider s, float to, float duration) =>
        Start(duration, s, s.SceneObject, () =>
        {
            var from = s.Value;
            return k => s.Value = from + (to - from) * k;
        });

    public static Tween TweenColor(this Graphic g, Color to, float duration) =>
        Start(duration, g, g.SceneObject, () =>
        {
            var from = g.Color;
            return k => g.Color = LerpUnclamped(from, to, k);
        });

    public static Tween TweenAlpha(this Graphic g, float to, float duration) =>
        Start(duration, g, g.SceneObject, () =>
        {
            var from = g.Color.A;
            return k => g.Color = g.Color with { A = from + (to - from) * k };
        });

    public static Tween TweenAlpha(this CanvasGroup group, float to, float duration) =>
        Start(duration, group, group.SceneObject, () =>
        {
            var from = group.Alpha;
            return k => group.Alpha = from + (to - from) * k;
        });

    /// <summary>Kills the tweens of a target (a transform, graphic, slider, group or a target set by hand).</summary>
    public static int Kill(object target, bool complete = false) => System.Kill(target, complete);

    /// <summary>Kills the tweens with an identifier set by <see cref="Tween.SetId"/>.</summary>
    public static int KillById(string id, bool complete = false) => System.KillById(id, complete);

    public static void KillAll() => System.KillAll();

    private static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
