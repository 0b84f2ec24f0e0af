namespace Koban.Engine.Rendering;

/// <summary>One test of a transition: a parameter by name, a mode and, for numbers, a threshold.</summary>
public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0f);
