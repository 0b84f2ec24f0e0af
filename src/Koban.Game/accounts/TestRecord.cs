using Koban.Engine;
using Koban.Online;

namespace Koban.Game;

/// <summary>The record written at start to show that the backend is reachable; nothing reads it.</summary>
internal static class TestRecord
{
    public const string ClassName = "TestClass";

    /// <summary>Saves a new "TestClass" record with its "message"; the outcome is not looked at.</summary>
    public static void Write(World world)
    {
        var record = new BackendRecord(ClassName);
        record.Set("message", "Hello, Zorbel!");
        world.Services.Get<BackendClient>().Save(record);
    }
}
