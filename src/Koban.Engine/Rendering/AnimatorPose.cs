namespace Koban.Engine.Rendering;

/// <summary>Sets the pose of a state for the current time: writes local transform values through <paramref name="pose"/>.</summary>
public delegate void AnimatorPose(AnimatorPoseContext pose);
