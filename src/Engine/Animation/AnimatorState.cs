using System.Text.Json.Serialization;

namespace Curbside.Engine.Animation;

/// <summary>One state of an animator controller: a named cycle of <see cref="Length"/> seconds.</summary>
public sealed class AnimatorState
{
    public string Name { get; set; } = "";

    private string? _hashedName;
    private int _shortHash, _fullHash;

    /// <summary>Hashes of the name and of "Base Layer." + name, worked out once per name (state infos are made every frame).</summary>
    internal (int Short, int Full) Hashes
    {
        get
        {
            if (!ReferenceEquals(_hashedName, Name))
            {
                _shortHash = Animator.StringToHash(Name);
                _fullHash = Animator.StringToHash(Animator.BaseLayerName + "." + Name);
                _hashedName = Name;
            }
            return (_shortHash, _fullHash);
        }
    }

    /// <summary>Seconds of one cycle at speed 1.</summary>
    public float Length { get; set; } = 1f;

    public bool Loop { get; set; } = true;

    /// <summary>Multiplier on the animator's own speed.</summary>
    public float Speed { get; set; } = 1f;

    public List<ProceduralMotion> Motions { get; set; } = [];

    public List<AnimationClipEvent> Events { get; set; } = [];

    /// <summary>Behaviour templates; code attaches them (they are not part of the data files).</summary>
    [JsonIgnore]
    public List<StateMachineBehaviour> Behaviours { get; } = [];

    public AnimatorState AddMotion(ProceduralMotion motion)
    {
        Motions.Add(motion);
        return this;
    }

    public AnimatorState AddEvent(float normalizedTime, string function)
    {
        Events.Add(new AnimationClipEvent(normalizedTime, function));
        return this;
    }

    public T AddBehaviour<T>(T behaviour) where T : StateMachineBehaviour
    {
        Behaviours.Add(behaviour);
        return behaviour;
    }
}
