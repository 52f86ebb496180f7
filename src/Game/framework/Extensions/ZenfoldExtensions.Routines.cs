using System.Collections;
using System.Numerics;
using Curbside.Engine.Animation;
using Curbside.Engine.Audio;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;

namespace Zenfold;

// Timed routines. Those taking a host start themselves on it and return the handle (null when the host is missing
// or inactive); the others are bodies for the caller's StartRoutine.
public static partial class ZenfoldExtensions
{
    /// <summary>Waits <paramref name="delay"/> seconds of game time, then calls <paramref name="action"/>.</summary>
    public static IEnumerator SimpleDelay(float delay, Action? action)
    {
        yield return Seconds(delay);
        action?.Invoke();
    }

    /// <summary>Waits <paramref name="delay"/> seconds of real time (goes on while paused), then calls <paramref name="action"/>.</summary>
    public static IEnumerator SimpleRealtimeDelay(float delay, Action? action)
    {
        yield return new WaitForSecondsRealtime(delay);
        action?.Invoke();
    }

    /// <summary>Counts down whole seconds from <paramref name="countdownTime"/>, then calls <paramref name="onComplete"/>.</summary>
    public static Routine? Countdown(this Component host, float countdownTime, Action? onComplete) =>
        Run(host, nameof(Countdown), CountdownSeconds(countdownTime, onComplete));

    /// <summary>Counts up whole seconds to <paramref name="countupTime"/>, then calls <paramref name="onComplete"/>.</summary>
    public static Routine? CountupRoutine(this Component host, float countupTime, Action? onComplete) =>
        Run(host, nameof(CountupRoutine), CountupSeconds(countupTime, onComplete));

    /// <summary>Calls <paramref name="onTick"/> every frame for <paramref name="duration"/> seconds, then <paramref name="onComplete"/>.</summary>
    public static Routine? Countdown(this Component host, float duration, Action? onTick, Action? onComplete) =>
        Run(host, nameof(Countdown), CountdownFrames(duration, onTick, onComplete));

    /// <summary>As the per-frame countdown, passing the remaining seconds; ends with onTick(0).</summary>
    public static Routine? Countdown(this Component host, float duration, Action<float>? onTick, Action? onComplete) =>
        Run(host, nameof(Countdown), CountdownFrames(duration, onTick, onComplete));

    /// <summary>Calls onTick(elapsed) every frame until <paramref name="duration"/>, then onTick(duration) and <paramref name="onComplete"/>.</summary>
    public static Routine? Countup(this Component host, float duration, Action<float>? onTick, Action? onComplete) =>
        Run(host, nameof(Countup), CountupFrames(duration, onTick, onComplete));

    /// <summary>Calls <paramref name="whileAction"/> every frame for <paramref name="duration"/> seconds, then <paramref name="afterAction"/>.</summary>
    public static Routine? While(this Component host, float duration, Action? whileAction, Action? afterAction = null) =>
        Run(host, nameof(While), WhileFrames(duration, whileAction, afterAction));

    /// <summary>Calls <paramref name="pre"/> every frame while <paramref name="condition"/> holds, then <paramref name="post"/>.</summary>
    public static Routine? WaitWhile(this Component host, Func<bool> condition, Action? pre, Action? post) =>
        Run(host, nameof(WaitWhile), WaitWhileFrames(condition, pre, post));

    /// <summary>
    /// The condition is taken once: when true, <paramref name="pre"/> runs every frame until the host stops the
    /// routine; when false, <paramref name="post"/> runs and the routine ends.
    /// </summary>
    public static Routine? WaitWhile(this Component host, bool condition, Action? pre, Action? post) =>
        Run(host, nameof(WaitWhile), WaitWhileFrames(() => condition, pre, post));

    public static IEnumerator LerpTo(float from, float to, float duration, Action<float> onStep) =>
        LerpFrames(duration, t => onStep(from + (to - from) * t));

    public static IEnumerator LerpFrom(float from, float to, float duration, Action<float> onStep) =>
        LerpFrames(duration, t => onStep(to + (from - to) * t));

    /// <summary>Goes from <paramref name="from"/> to <paramref name="to"/> in the first half and back in the second.</summary>
    public static IEnumerator LerpToPingPong(float from, float to, float duration, Action<float> onStep) =>
        LerpFrames(duration, t => onStep(from + (to - from) * (1f - MathF.Abs(2f * t - 1f))));

    public static IEnumerator LerpTo(Vector3 from, Vector3 to, float duration, Action<Vector3> onStep) =>
        LerpFrames(duration, t => onStep(Vector3.Lerp(from, to, t)));

    public static IEnumerator LerpFrom(Vector3 from, Vector3 to, float duration, Action<Vector3> onStep) =>
        LerpFrames(duration, t => onStep(Vector3.Lerp(to, from, t)));

    public static IEnumerator LerpToPingPong(Vector3 from, Vector3 to, float duration, Action<Vector3> onStep) =>
        LerpFrames(duration, t => onStep(Vector3.Lerp(from, to, 1f - MathF.Abs(2f * t - 1f))));

    /// <summary>Moves the transform to <paramref name="target"/> in equal steps per second, landing on it exactly.</summary>
    public static IEnumerator LerpMoveTo(Transform transform, Vector3 target, float duration)
    {
        var offset = target - transform.Position;
        var elapsed = 0f;
        while (elapsed < duration)
        {
            var dt = Time.DeltaTime;
            transform.Position += offset * dt / duration;
            elapsed += dt;
            yield return null;
        }
        transform.Position = target;
    }

    public static IEnumerator LerpRotateTo(Transform transform, Quaternion targetRotation, float duration)
    {
        var elapsed = 0f;
        while (elapsed < duration)
        {
            var dt = Time.DeltaTime;
            transform.Rotation = Quaternion.Lerp(transform.Rotation, targetRotation, dt / duration);
            elapsed += dt;
            yield return null;
        }
        transform.Rotation = targetRotation;
    }

    public static IEnumerator LerpRotateTo(Transform transform, Vector3 targetEuler, float duration)
    {
        var elapsed = 0f;
        while (elapsed < duration)
        {
            var dt = Time.DeltaTime;
            var current = transform.LocalEulerAngles;
            transform.LocalEulerAngles = current + (targetEuler - current) * dt / duration;
            elapsed += dt;
            yield return null;
        }
        transform.LocalEulerAngles = targetEuler;
    }

    /// <summary>Waits until the layer plays the state named <paramref name="stateName"/> and it reaches its end.</summary>
    public static Routine? WaitForAnimation(this Component host, Animator animator, string stateName, int layer, Action? onComplete) =>
        Run(host, nameof(WaitForAnimation), WaitForState(animator, info => info.IsName(stateName), layer, onComplete));

    /// <summary>Waits until the layer plays the state with full-path hash <paramref name="stateHash"/> and it reaches its end.</summary>
    public static Routine? WaitForAnimation(this Component host, Animator animator, int stateHash, int layer, Action? onComplete) =>
        Run(host, nameof(WaitForAnimation), WaitForState(animator, info => info.fullPathHash == stateHash, layer, onComplete));

    /// <summary>As <see cref="WaitForAnimation(Component, Animator, int, int, Action?)"/>, giving up after <paramref name="timeout"/> seconds.</summary>
    public static Routine? WaitForAnimation(this Component host, Animator animator, int stateHash, int layer, float timeout, Action? onComplete) =>
        Run(host, nameof(WaitForAnimation), WaitForStateWithTimeout(animator, StateByHash(stateHash), layer, timeout, onComplete, debug: false));

    /// <summary>The timed wait for the state named <paramref name="stateName"/>; log lines name it by its full-path hash.</summary>
    public static Routine? WaitForAnimation(this Component host, Animator animator, string stateName, int layer, float timeout, Action? onComplete) =>
        Run(host, nameof(WaitForAnimation), WaitForStateWithTimeout(animator, StateByName(stateName), layer, timeout, onComplete, debug: false));

    /// <summary>The timed animation wait, writing its progress to the log.</summary>
    public static Routine? WaitForAnimationWithDebug(this Component host, Animator animator, int stateHash, int layer, float timeout, Action? onComplete) =>
        Run(host, nameof(WaitForAnimationWithDebug), WaitForStateWithTimeout(animator, StateByHash(stateHash), layer, timeout, onComplete, debug: true));

    /// <summary>The timed wait by state name, writing its progress to the log.</summary>
    public static Routine? WaitForAnimationWithDebug(this Component host, Animator animator, string stateName, int layer, float timeout, Action? onComplete) =>
        Run(host, nameof(WaitForAnimationWithDebug), WaitForStateWithTimeout(animator, StateByName(stateName), layer, timeout, onComplete, debug: true));

    /// <summary>Calls <paramref name="onStart"/>, waits the length of layer 0's current state, calls <paramref name="onFinish"/>.</summary>
    public static IEnumerator WaitForAnimation(Animator animator, string stateName, Action? onStart, Action? onFinish)
    {
        _ = stateName;
        onStart?.Invoke();
        yield return new WaitForSeconds(animator.GetCurrentAnimatorStateInfo(0).length);
        onFinish?.Invoke();
    }

    /// <summary>Waits for the source to start and then to stop (at most <paramref name="timeout"/> real seconds of playing).</summary>
    public static Routine? WaitForAudio(this Component host, AudioSource? source, Action? onComplete, float timeout)
    {
        if (source is null)
        {
            Log.Warning("WaitForAudio failed: AudioSource is null.");
            return null;
        }
        return Run(host, nameof(WaitForAudio), WaitForAudioFrames(source, onComplete, timeout));
    }

    public static IEnumerator WaitForAudioToFinish(AudioSource source, Action? func)
    {
        while (source.isPlaying) yield return null;
        Log.Info("AudioClip has finished playing.");
        func?.Invoke();
    }

    /// <summary>Plays the particles, waits their duration, stops, waits <paramref name="loopDelay"/>; forever.</summary>
    public static Routine? PlayParticleWithLoopDelay(this ParticleEmitter ps, Component? host, float loopDelay)
    {
        if (!host.IsAlive())
        {
            Log.Error("PlayParticleWithLoopDelay needs a host component to run its loop on.");
            return null;
        }
        return Run(host, nameof(PlayParticleWithLoopDelay), ParticleLoop(ps, loopDelay));
    }

    // ---- bodies ---------------------------------------------------------------------------------------------

    private static Routine? Run(Component? host, string name, IEnumerator body)
    {
        if (!host.IsAlive() || !host.IsActiveAndEnabled)
        {
            Log.Warning(name + " needs an active host component.");
            return null;
        }
        return host.StartRoutine(body);
    }

    private static IEnumerator CountdownSeconds(float countdownTime, Action? onComplete)
    {
        var value = countdownTime;
        while (value > 0)
        {
            yield return Seconds(1f);
            value -= 1;
        }
        onComplete?.Invoke();
    }

    private static IEnumerator CountupSeconds(float countupTime, Action? onComplete)
    {
        var value = 0f;
        while (value < countupTime)
        {
            yield return Seconds(1f);
            value += 1;
        }
        onComplete?.Invoke();
    }

    private static IEnumerator CountdownFrames(float duration, Action? onTick, Action? onComplete)
    {
        var remaining = duration;
        while (remaining > 0)
        {
            onTick?.Invoke();
            remaining -= Time.DeltaTime;
            yield return null;
        }
        onComplete?.Invoke();
    }

    private static IEnumerator CountdownFrames(float duration, Action<float>? onTick, Action? onComplete)
    {
        var remaining = duration;
        while (remaining > 0)
        {
            onTick?.Invoke(remaining);
            remaining -= Time.DeltaTime;
            yield return null;
        }
        onTick?.Invoke(0f);
        onComplete?.Invoke();
    }

    private static IEnumerator CountupFrames(float duration, Action<float>? onTick, Action? onComplete)
    {
        var elapsed = 0f;
        while (elapsed < duration)
        {
            onTick?.Invoke(elapsed);
            elapsed += Time.DeltaTime;
            yield return null;
        }
        onTick?.Invoke(duration);
        onComplete?.Invoke();
    }

    private static IEnumerator WhileFrames(float duration, Action? whileAction, Action? afterAction)
    {
        var elapsed = 0f;
        while (elapsed < duration)
        {
            whileAction?.Invoke();
            elapsed += Time.DeltaTime;
            yield return null;
        }
        afterAction?.Invoke();
    }

    private static IEnumerator WaitWhileFrames(Func<bool> condition, Action? pre, Action? post)
    {
        while (condition())
        {
            pre?.Invoke();
            yield return null;
        }
        post?.Invoke();
    }

    private static IEnumerator LerpFrames(float duration, Action<float> step)
    {
        var elapsed = 0f;
        while (elapsed < duration)
        {
            step(duration > 0 ? elapsed / duration : 1f);
            elapsed += Time.DeltaTime;
            yield return null;
        }
        step(1f);
    }

    private readonly record struct StateMatch(Func<AnimatorStateInfo, bool> Matches, int Hash);

    private static StateMatch StateByHash(int stateHash) => new(info => info.fullPathHash == stateHash, stateHash);

    // A name may be given bare or as "Base Layer.Name"; the log lines report the full-path hash either way.
    private static StateMatch StateByName(string stateName) =>
        new(info => info.IsName(stateName),
            Animator.StringToHash(stateName.Contains('.') ? stateName : Animator.BaseLayerName + "." + stateName));

    private static IEnumerator WaitForState(Animator animator, Func<AnimatorStateInfo, bool> matches, int layer, Action? onComplete)
    {
        while (!matches(animator.GetCurrentAnimatorStateInfo(layer))) yield return null;
        while (animator.GetCurrentAnimatorStateInfo(layer).normalizedTime < 1f) yield return null;
        onComplete?.Invoke();
    }

    private static IEnumerator WaitForStateWithTimeout(Animator animator, StateMatch state, int layer, float timeout, Action? onComplete, bool debug)
    {
        var stateHash = state.Hash;
        var elapsed = 0f;
        var lastSeen = animator.GetCurrentAnimatorStateInfo(layer).fullPathHash;
        if (debug) Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Expected animation hash: {0}, waiting for {1}s duration", stateHash, timeout));
        while (!state.Matches(animator.GetCurrentAnimatorStateInfo(layer)))
        {
            if (elapsed >= timeout)
            {
                Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Timeout waiting for animation hash {0} to start", stateHash));
                if (debug) Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Timeout after {0}s waiting for animation {1}", timeout, stateHash));
                yield break;
            }
            if (animator.IsInTransition(layer)) Log.Info("Animator is in transition...");
            else if (debug)
            {
                var current = animator.GetCurrentAnimatorStateInfo(layer).fullPathHash;
                if (current != lastSeen) Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Animation changed unexpectedly. Current hash: {0}", current));
                lastSeen = current;
            }
            elapsed += Time.DeltaTime;
            yield return null;
        }
        if (debug) Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Animation {0} detected on layer {1}", stateHash, layer));
        var playing = 0f;
        while (true)
        {
            var info = animator.GetCurrentAnimatorStateInfo(layer);
            if (!state.Matches(info))
            {
                if (debug) Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Animation changed to hash {0} before completion", info.fullPathHash));
                break;
            }
            if (debug) Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Animation progress: {0}", info.normalizedTime));
            if (info.normalizedTime >= 1f)
            {
                if (debug) Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Animation {0} completed after {1:F2}s", stateHash, playing));
                break;
            }
            if (elapsed >= timeout)
            {
                if (debug) Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Timeout after {0}s waiting for animation {1}", timeout, stateHash));
                yield break;
            }
            var dt = Time.DeltaTime;
            elapsed += dt;
            playing += dt;
            yield return null;
        }
        if (debug) Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Animation {0} completed", stateHash));
        onComplete?.Invoke();
    }

    private static IEnumerator WaitForAudioFrames(AudioSource source, Action? onComplete, float timeout)
    {
        while (source.clip is not null && !source.isPlaying && source.time == 0f) yield return null;
        var playing = 0f;
        while (source.isPlaying)
        {
            if (playing > timeout)
            {
                Log.Warning("WaitForAudio timed out.");
                break;
            }
            playing += Time.UnscaledDeltaTime;
            yield return null;
        }
        onComplete?.Invoke();
    }

    private static IEnumerator ParticleLoop(ParticleEmitter ps, float loopDelay)
    {
        while (true)
        {
            ps.Play();
            yield return Seconds(ps.Duration);
            ps.Stop();
            yield return Seconds(loopDelay);
        }
    }
}
