/*
 * Counts an integer towards an end value on a tween and animates a target's scale whenever the
 * shown number changes. The builder's setters store one setting or a small group of them and
 * return the same builder, so they chain; nothing runs until Start. Punch and Yoyo write the same
 * fields, so the later call decides which scale animation is used. Start keeps the running state
 * (current number, last shown number, base scale, current punch) in locals that its nested Changed
 * function shares with the tween. An id lets a new count replace an earlier one that is still
 * running.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Tweening;
using Curve = Curbside.Engine.Tweening.Ease;

namespace Curbside.Game.Presentation;

/// <summary>Counting animations for coin labels.</summary>
public static class TweenExtensions
{
    public static IntCounterPunchBuilder DOIntCounterPunch(this Component component) => new();

    /// <summary>
    /// Counts an integer from one value to another and punches a target's scale on every shown change (or grows
    /// and shrinks it in yoyo mode). Each new punch starts from the base scale, so the target never drifts.
    /// </summary>
    public sealed class IntCounterPunchBuilder
    {
        public int startValue;
        public int endValue;
        public float duration = 0.5f;
        public Curve ease = Curve.OutQuad;
        public Action<int>? onValueChanged;
        public Transform? punchTarget;
        public float punchStrength = 0.5f;
        public float punchDuration = 0.2f;
        public int punchVibrato = 7;
        public float punchElasticity = 0.6f;
        public string? tweenId;
        public bool autoKill = true;
        public Vector3? explicitBaseScale;
        public bool usePunchTween = true;

        public IntCounterPunchBuilder From(int value) { startValue = value; return this; }
        public IntCounterPunchBuilder To(int value) { endValue = value; return this; }
        public IntCounterPunchBuilder Duration(float seconds) { duration = seconds; return this; }
        public IntCounterPunchBuilder Ease(Curve curve) { ease = curve; return this; }
        public IntCounterPunchBuilder OnValueChanged(Action<int> callback) { onValueChanged = callback; return this; }
        public IntCounterPunchBuilder Id(string id) { tweenId = id; return this; }
        public IntCounterPunchBuilder AutoKill(bool kill) { autoKill = kill; return this; }
        public IntCounterPunchBuilder BaseScale(Vector3 scale) { explicitBaseScale = scale; return this; }

        public IntCounterPunchBuilder Punch(Transform target, float strength, float punchDur, int vibrato, float elasticity)
        {
            punchTarget = target;
            punchStrength = strength;
            punchDuration = punchDur;
            punchVibrato = vibrato;
            punchElasticity = elasticity;
            usePunchTween = true;
            return this;
        }

        public IntCounterPunchBuilder Yoyo(Transform target, float strength, float upDur, float downDur)
        {
            punchTarget = target;
            punchStrength = strength;
            punchDuration = upDur;
            // In yoyo mode this field carries the seconds taken to shrink back, and Start reads it
            // as a duration in that branch.
            punchElasticity = downDur;
            usePunchTween = false;
            return this;
        }

        public Tween Start()
        {
            var current = startValue;
            var lastShown = startValue;
            // The punch gets its own id, so it can be killed without ending the count: "coins"
            // gives "coins_Punch".
            var punchId = tweenId is null ? null : tweenId + "_Punch";
            if (tweenId is not null)
            {
                Tweens.KillById(tweenId);
                // The last count's punch goes too (putting its base scale back), so this count does not take a
                // punched scale as its base.
                Tweens.KillById(punchId!);
            }
            var baseScale = Vector3.One;
            var captured = false;
            Tween? punch = null;
            var target = punchTarget;

            void Changed(int x)
            {
                current = x;
                // The tween can report the same integer on several frames. As lastShown begins at
                // startValue, the start itself is not reported: 0 to 3 passes on 1, 2 and 3 at
                // most.
                if (x == lastShown) return;
                lastShown = x;
                onValueChanged?.Invoke(x);
                // Checked after the callback, so the label goes on counting with no target or a
                // destroyed one.
                if (!target.IsAlive()) return;
                // The base is read at the first change, not when Start is called, and an explicit
                // base scale wins over the target's own.
                if (!captured)
                {
                    baseScale = explicitBaseScale ?? target!.LocalScale;
                    captured = true;
                }
                if (punchId is not null) Tweens.KillById(punchId);
                punch?.Kill();
                target!.LocalScale = baseScale;
                var rest = baseScale;
                // With a base of 1 and a strength of 0.5, yoyo mode grows to 1.5 and returns to 1.
                if (usePunchTween)
                    punch = target.TweenPunchScale(baseScale * punchStrength, punchDuration, punchVibrato, punchElasticity).SetId(punchId);
                else
                    punch = Tweens.Sequence()
                        .Append(target.TweenScale(baseScale * (1f + punchStrength), punchDuration).SetEase(Curve.OutQuad))
                        .Append(target.TweenScale(baseScale, punchElasticity).SetEase(Curve.OutBack))
                        .SetId(punchId);
                // A punch cut short midway would leave a distorted scale, so killing it restores
                // the base.
                punch.OnKill(() => { if (target.IsAlive()) target.LocalScale = rest; });
            }

            return Tweens.ToInt(() => current, Changed, endValue, duration).SetEase(ease).SetId(tweenId).SetAutoKill(autoKill);
        }
    }
}
