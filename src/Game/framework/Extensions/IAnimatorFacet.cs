namespace Zenfold;

/// <summary>The part of an animator state machine the toolbox's waits and scopes use.</summary>
public interface IAnimatorFacet
{
    bool Enabled { get; set; }
    AnimatorStateSnapshot GetCurrentAnimatorStateInfo(int layer);
    bool IsInTransition(int layer);
    void Play(int stateHash, int layer = -1);
}
