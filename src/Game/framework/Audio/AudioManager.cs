using Curbside.Engine.Core;
using Curbside.Engine.Pooling;

namespace Zenfold;

/// <summary>
/// Plays sound effects on pooled emitters. Frequent sounds are capped at <see cref="maxAudioInstances"/>: the
/// oldest one is stopped to make room for a new one.
/// </summary>
public sealed class AudioManager : SingletonPresistent<AudioManager>
{
    private ObjectPool<AudioEmitter>? audioEmitterPool;
    private readonly List<AudioEmitter> activeAudioEmitters = [];

    /// <summary>Emitters started for frequent sounds, oldest first; finished ones stay until the cap pushes them out.</summary>
    public readonly Queue<AudioEmitter> FrequentAudioEmitters = new();

    /// <summary>Cloned to make new emitters; its root carries an <see cref="AudioEmitter"/>. A bare emitter when unset.</summary>
    public Prefab? audioEmitterTemplate;

    public bool collectionCheck = true;
    public int defaultCapacity = 10;
    public int maxPoolSize = 100;
    public int maxAudioInstances = 30;

    /// <summary>Emitters taken from the pool and not yet given back.</summary>
    public IReadOnlyList<AudioEmitter> ActiveAudioEmitters => activeAudioEmitters;

    protected override void Start() => InitializePool();

    public AudioBuilder CreateAudio() => new(this);

    /// <summary>Takes an emitter from the pool (active, counted as in use).</summary>
    public AudioEmitter Get() => Pool.Get();

    /// <summary>Gives an emitter back; with the collection check on, one already in the pool is refused with an exception.</summary>
    public void ReturnToPool(AudioEmitter emitter)
    {
        ArgumentNullException.ThrowIfNull(emitter);
        // An emitter dropped by a full pool is gone; there is nothing left to give back.
        if (!emitter.IsAlive() || !emitter.SceneObject.IsAlive())
        {
            activeAudioEmitters.Remove(emitter);
            return;
        }
        Pool.Release(emitter);
    }

    /// <summary>False only when room for a frequent sound was needed and the oldest one had already been released.</summary>
    public bool CanPlayAudio(AudioData data)
    {
        if (!data.frequentAudio || FrequentAudioEmitters.Count < maxAudioInstances) return true;
        if (!FrequentAudioEmitters.TryDequeue(out var oldest)) return true;
        try
        {
            oldest.Stop();
            return true;
        }
        catch (InvalidOperationException)
        {
            Log.Info("AudioEmitter is already released!");
            return false;
        }
    }

    private ObjectPool<AudioEmitter> Pool => audioEmitterPool ?? InitializePool();

    // Built when the manager first runs, or earlier when a sound is asked for in its first frame.
    private ObjectPool<AudioEmitter> InitializePool()
    {
        return audioEmitterPool ??= new ObjectPool<AudioEmitter>(
            CreateAudioEmitter,
            OnTakeFromPool,
            OnReturnedToPool,
            OnDestroyPoolObject,
            collectionCheck,
            Math.Max(0, defaultCapacity),
            Math.Max(1, maxPoolSize))
        {
            IsUsable = e => e.IsAlive() && e.SceneObject.IsAlive(),
        };
    }

    private AudioEmitter CreateAudioEmitter()
    {
        // Made under the manager so waiting emitters outlive scene loads with it.
        var obj = audioEmitterTemplate is null
            ? BareEmitter()
            : audioEmitterTemplate.Instantiate(Transform);
        var emitter = obj.GetComponent<AudioEmitter>();
        if (emitter is null)
        {
            SceneObject.Destroy(obj);
            throw new InvalidOperationException($"Audio emitter template '{audioEmitterTemplate?.Name}' has no AudioEmitter on its root.");
        }
        obj.SetActive(false);
        return emitter;
    }

    private SceneObject BareEmitter()
    {
        var obj = new SceneObject("AudioEmitter", Transform);
        obj.AddComponent<AudioEmitter>();
        return obj;
    }

    private void OnTakeFromPool(AudioEmitter emitter)
    {
        emitter.SceneObject.SetActive(true);
        activeAudioEmitters.Add(emitter);
    }

    private void OnReturnedToPool(AudioEmitter emitter)
    {
        // Without its clip a reused source cannot replay the last sound for an instant when it is taken again.
        emitter.Source.clip = null;
        emitter.SceneObject.SetActive(false);
        activeAudioEmitters.Remove(emitter);
    }

    private void OnDestroyPoolObject(AudioEmitter emitter)
    {
        activeAudioEmitters.Remove(emitter);
        SceneObject.Destroy(emitter.SceneObject);
    }
}
