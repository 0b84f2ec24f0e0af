namespace Koban.Game;

/// <summary>One progress report of an objective, handed to every listener of <see cref="Objective.onUpdateObjective"/>.</summary>
public sealed class VexoActionUpdateObjective(Objective objective, string descriptionText, string counterText, bool isComplete, string notificationText)
{
    /// <summary>The reporting objective.</summary>
    public readonly Objective objective = objective;

    /// <summary>New description; empty leaves the shown one unchanged.</summary>
    public readonly string descriptionText = descriptionText;

    /// <summary>New counter text; empty leaves the shown one unchanged.</summary>
    public readonly string counterText = counterText;

    /// <summary>True only for the completion report.</summary>
    public readonly bool isComplete = isComplete;

    /// <summary>Text of a passing notification; empty shows none.</summary>
    public readonly string notificationText = notificationText;
}
