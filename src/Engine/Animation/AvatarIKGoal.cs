namespace OutbreakCity.Engine;

/// <summary>The ends of the four limbs that two-bone IK can place.</summary>
public enum AvatarIKGoal
{
    LeftFoot,
    RightFoot,
    LeftHand,
    RightHand,
}
