namespace Zenfold;

/// <summary>A user-interface graphic that can stop receiving pointer hits.</summary>
public interface IPointerTarget
{
    bool RaycastTarget { get; set; }
}
