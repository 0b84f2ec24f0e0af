namespace Koban.Engine.Rendering;

/// <summary>How a transition condition tests its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>A bool is true or a trigger is set.</summary>
    If,
    /// <summary>A bool is false.</summary>
    IfNot,
    /// <summary>A number is greater than the threshold.</summary>
    Greater,
    /// <summary>A number is less than the threshold.</summary>
    Less,
}
