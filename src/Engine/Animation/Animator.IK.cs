using System.Numerics;
using Curbside.Engine.Core;

namespace Curbside.Engine.Animation;

/// <summary>The four limbs inverse kinematics can pin.</summary>
public enum AvatarIKGoal { LeftFoot = 0, RightFoot = 1, LeftHand = 2, RightHand = 3 }

/// <summary>Components on an animator's object that set its limb goals during its inverse-kinematics pass.</summary>
public interface IAnimatorIKHandler
{
    void OnAnimatorIK(int layerIndex);
}

/// <summary>
/// Inverse kinematics for the game's characters, whose limbs are single parts hanging from a joint: after the
/// pose of the frame, handlers set goals, and each limb with a position weight turns so it points at its goal
/// (blended by the weight). A rotation weight, with no position weight, turns the limb toward the goal rotation.
/// </summary>
public sealed partial class Animator
{
    /// <summary>Whether the pass runs at all (a layer's IK switch; off unless a character needs it).</summary>
    public bool ikPass;

    /// <summary>Names of the limb parts for left foot, right foot, left hand and right hand.</summary>
    public string[] ikLimbs = ["LegL", "LegR", "ArmL", "ArmR"];

    private readonly float[] _ikPositionWeight = new float[4];
    private readonly float[] _ikRotationWeight = new float[4];
    private readonly Vector3[] _ikPosition = new Vector3[4];
    private readonly Quaternion[] _ikRotation = [Quaternion.Identity, Quaternion.Identity, Quaternion.Identity, Quaternion.Identity];
    // The limb's own pose before the last pass and what the pass gave it, so a limb no motion moves is not turned twice.
    private readonly (Quaternion Applied, Quaternion Before)?[] _ikLast = new (Quaternion, Quaternion)?[4];
    private readonly Transform?[] _ikLimbTransforms = new Transform?[4];
    private readonly List<IAnimatorIKHandler> _ikHandlers = [];

    public void SetIKPositionWeight(AvatarIKGoal goal, float weight) => _ikPositionWeight[Index(goal)] = Weight(weight);
    public void SetIKRotationWeight(AvatarIKGoal goal, float weight) => _ikRotationWeight[Index(goal)] = Weight(weight);
    public void SetIKPosition(AvatarIKGoal goal, Vector3 position) => _ikPosition[Index(goal)] = position;
    public void SetIKRotation(AvatarIKGoal goal, Quaternion rotation) => _ikRotation[Index(goal)] = rotation;
    public float GetIKPositionWeight(AvatarIKGoal goal) => _ikPositionWeight[Index(goal)];
    public float GetIKRotationWeight(AvatarIKGoal goal) => _ikRotationWeight[Index(goal)];
    public Vector3 GetIKPosition(AvatarIKGoal goal) => _ikPosition[Index(goal)];
    public Quaternion GetIKRotation(AvatarIKGoal goal) => _ikRotation[Index(goal)];

    private static int Index(AvatarIKGoal goal) => Math.Clamp((int)goal, 0, 3);
    private static float Weight(float w) => float.IsFinite(w) ? Math.Clamp(w, 0f, 1f) : 0f;

    /// <summary>The inverse-kinematics pass, after every update has posed the character (engine hook).</summary>
    protected internal override void LateUpdate()
    {
        if (!ikPass) return;
        _ikHandlers.Clear();
        foreach (var c in SceneObject.Components)
            if (c is IAnimatorIKHandler h && c.IsActiveAndEnabled) _ikHandlers.Add(h);
        if (_ikHandlers.Count == 0) return;
        foreach (var h in _ikHandlers) h.OnAnimatorIK(0);
        for (var g = 0; g < 4; g++) Solve(g);
    }

    private void Solve(int g)
    {
        var limb = _ikLimbTransforms[g];
        if (!limb.IsAlive()) limb = _ikLimbTransforms[g] = FindDescendant(Transform, ikLimbs.Length > g ? ikLimbs[g] : "");
        if (limb is null) return;
        var before = limb.LocalRotation;
        if (_ikLast[g] is { } last && last.Applied == before) before = last.Before;
        limb.LocalRotation = before;
        var wPos = _ikPositionWeight[g];
        var wRot = _ikRotationWeight[g];
        if (wPos <= 0f && wRot <= 0f)
        {
            _ikLast[g] = null;
            return;
        }
        var start = limb.Rotation;
        Quaternion target;
        if (wPos > 0f)
        {
            // The limb hangs along its −Y axis from the joint: turn that axis onto the goal.
            var down = Vector3.Transform(-Vector3.UnitY, start);
            var to = _ikPosition[g] - limb.Position;
            target = to.LengthSquared() < 1e-8f ? start : Quaternion.Slerp(start, FromTo(down, Vector3.Normalize(to)) * start, wPos);
        }
        else target = Quaternion.Slerp(start, _ikRotation[g], wRot);
        limb.Rotation = target;
        _ikLast[g] = (limb.LocalRotation, before);
    }

    private static Quaternion FromTo(Vector3 a, Vector3 b)
    {
        var dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        if (dot > 0.99999f) return Quaternion.Identity;
        var axis = Vector3.Cross(a, b);
        if (axis.LengthSquared() < 1e-10f)
        {
            axis = Vector3.Cross(a, Vector3.UnitX);
            if (axis.LengthSquared() < 1e-10f) axis = Vector3.Cross(a, Vector3.UnitZ);
        }
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
    }
}
