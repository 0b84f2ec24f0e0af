using Koban.Engine;

namespace Koban.Game;

/// <summary>Writes one test record to the backend when it starts.</summary>
public sealed class login1 : Component
{
    protected override void OnStarted() => TestRecord.Write(World);
}
