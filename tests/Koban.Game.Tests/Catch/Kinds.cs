/*
 * Tabulates the expected spawn timing, ranges, speeds and points of the falling items, so one test
 * body can serve several kinds. Theory rows carry just the class name, and the test looks up the
 * full record in ByName. The name lists are derived from that same table, so a new row reaches the
 * theories that use them.
 */
namespace Koban.Game.Tests.Catch;

/// <summary>One kind of falling item: its two components and the figures that tell it apart.</summary>
internal sealed record Kind(
    Type Item, Type Spawner, string TemplateField, string SpawnOperation,
    float First, float Every, float MinX, float MaxX, float MinSpeed, float MaxSpeed,
    bool EndsGame, int? Points)
{
    public override string ToString() => Item.Name;
}

/// <summary>The seven kinds, by item class name, for theory tables.</summary>
internal static class Kinds
{
    /// <summary>
    /// TemplateField and SpawnOperation are looked up by reflection and must match the spawner's
    /// member names exactly. ToDictionary throws if two rows share an item class name.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Kind> ByName = new Kind[]
    {
        new(typeof(BallScript), typeof(BallFactoryScript), "ball", "SpawnBall", 0f, 1f, -5f, 5f, 1f, 1.3f, true, 200),
        new(typeof(koban), typeof(kobanFactory), "koban", "Spawnkoban", 0f, 1f, -6.4f, 6.4f, 15f, 20f, true, 1000),
        new(typeof(zunabeScripts), typeof(zunabeFactoryScripts), "zunabe3D", "Spawnzunabe3D", 6f, 1.5f, -7f, 7f, 3f, 15f, false, null),
        new(typeof(kisi), typeof(kisiFactory), "kisi", "Spawnkisi", 7f, 12f, -7f, 7f, 10f, 20f, false, -10000),
        new(typeof(neko), typeof(nekoFactory), "neko", "Spawnneko", 5f, 13f, -7f, 7f, 25f, 45f, false, 50000),
        new(typeof(oiran), typeof(oiranFactory), "oiran", "Spawnoiran", 8f, 13f, -7f, 7f, 45f, 65f, false, 80000),
        new(typeof(ryu), typeof(ryuFactory), "ryu", "Spawnryu", 12f, 15f, -7f, 7f, 30f, 45f, false, -40000),
    }.ToDictionary(k => k.Item.Name);

    public static TheoryData<string> All => [.. ByName.Keys];

    /// <summary>
    /// Null points mark a kind without a score, which leaves out zunabeScripts.
    /// </summary>
    public static TheoryData<string> Scoring => [.. ByName.Values.Where(k => k.Points is not null).Select(k => k.Item.Name)];

    public static TheoryData<string> LetThrough => [.. ByName.Values.Where(k => !k.EndsGame).Select(k => k.Item.Name)];
}
