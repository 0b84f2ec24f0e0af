namespace Koban.Game;

/// <summary>How the last shooter level ended, kept in the world's services for the end scenes.</summary>
public sealed class LevelOutcome
{
    /// <summary>The level's scene name.</summary>
    public string level = "";

    public bool won;

    /// <summary>Seconds of game time from the level's start to the moment its end began.</summary>
    public float seconds;

    public int kills;
    public int enemiesTotal;

    /// <summary>The player's hit points when the end began.</summary>
    public float health;
}
