/*
 * Turns a tween's linear progress into the eased value Tween passes to its apply callback; Tween
 * also evaluates 0 or 1 for its final value, so the ends decide where it rests.
 */
namespace Curbside.Engine.Tweening;

/// <summary>Shapes of a tween's progress over time.</summary>
public enum Ease { Linear, InQuad, OutQuad, InOutQuad, OutBack, InOutSine, OutElastic, InElastic }

/// <summary>Easing functions: 0 maps to 0 and 1 to 1; some overshoot in between.</summary>
public static class Easing
{
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.OutBack:
            {
                const float s = 1.70158f;
                var u = t - 1f;
                // At t = 0, u is -1 and the terms cancel to 0; the curve peaks near 1.1 around t =
                // 0.58.
                return 1f + u * u * ((s + 1f) * u + s);
            }
            case Ease.InOutSine: return 0.5f * (1f - MathF.Cos(MathF.PI * t));
            case Ease.OutElastic:
                // At t = 1 the formula alone gives about 1.0005, so the ends bypass it.
                if (t is 0f or 1f) return t;
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * (2f * MathF.PI / 3f)) + 1f;
            case Ease.InElastic:
                // Here the start would be off: about -0.0005 at t = 0.
                if (t is 0f or 1f) return t;
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * (2f * MathF.PI / 3f));
            default: return t;
        }
    }
}
