using Koban.Engine;

namespace Koban.Game;

/// <summary>Marks an object to leave out of heat maps; read by nothing in the game.</summary>
public class IgnoreHeatMap : Component;
