namespace Koban.Engine.Rendering;

/// <summary>Kinds of animator parameter.</summary>
public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,
    /// <summary>A flag that stays set until a transition that tests it is taken.</summary>
    Trigger,
}
