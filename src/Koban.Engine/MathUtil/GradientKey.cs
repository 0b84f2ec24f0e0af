namespace Koban.Engine;

/// <summary>One key of a <see cref="Gradient"/>: the colour (alpha included) at a time.</summary>
public readonly record struct GradientKey(float Time, Color Color);
