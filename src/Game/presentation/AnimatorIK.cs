/*
 * Steers a character's limbs to target transforms each time the animator calls back for its IK
 * pass. Awake finds the animator and turns that pass on; the callback then gives full weight to
 * each limb that has a target and afterwards copies the targets' poses into the goals.
 */
using Curbside.Engine.Animation;
using Curbside.Engine.Core;

namespace Curbside.Game.Presentation;

/// <summary>Pins a character's hands and feet to target objects with inverse kinematics (a bin lifter's grip).</summary>
public sealed class AnimatorIK : Component, IAnimatorIKHandler
{
    public sealed class IKPointsRecord
    {
        public Transform? rightHand, leftHand, rightFoot, leftFoot;
    }

    public Animator? animator;
    public bool ikActive = true;
    public IKPointsRecord IKPoints = new();
    public float speed;
    public System.Numerics.Vector3 myPosition;
    public System.Numerics.Quaternion myRotation;

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        if (animator is not null) animator.ikPass = true;
        myPosition = Transform.LocalPosition;
        myRotation = Transform.LocalRotation;
    }

    public void OnAnimatorIK(int layerIndex)
    {
        var a = animator;
        if (a is null || !a.Enabled) return;
        if (!ikActive)
        {
            a.SetIKPositionWeight(AvatarIKGoal.RightHand, 0f);
            a.SetIKRotationWeight(AvatarIKGoal.RightHand, 0f);
            return;
        }
        foreach (var (goal, point) in new[] { (AvatarIKGoal.LeftHand, IKPoints.leftHand), (AvatarIKGoal.RightHand, IKPoints.rightHand), (AvatarIKGoal.RightFoot, IKPoints.rightFoot), (AvatarIKGoal.LeftFoot, IKPoints.leftFoot) })
        {
            // A limb without a target is skipped, so its weights stay as they were.
            if (point is null) continue;
            a.SetIKPositionWeight(goal, 1f);
            a.SetIKRotationWeight(goal, 1f);
        }
        // A speed of -1 or lower ends the pass here: weights are already set, but no goal is
        // moved. The default of 0 goes on.
        if (speed <= -1f) return;
        foreach (var (goal, point) in new[] { (AvatarIKGoal.RightHand, IKPoints.rightHand), (AvatarIKGoal.RightFoot, IKPoints.rightFoot), (AvatarIKGoal.LeftFoot, IKPoints.leftFoot), (AvatarIKGoal.LeftHand, IKPoints.leftHand) })
        {
            // Checked again with IsAlive because the pose is read from the target itself, which
            // the weight loop never does.
            if (!point.IsAlive()) continue;
            a.SetIKPosition(goal, point!.Position);
            a.SetIKRotation(goal, point.Rotation);
        }
    }
}
