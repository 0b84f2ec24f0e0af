namespace Koban.Game.Tests.Stage;

/// <summary>The --input scripts of the stage's playthroughs, kept beside these tests in the repository.</summary>
internal static class KeptScripts
{
    /// <summary>Set to 1 to let the pilot rewrite the kept scripts from its runs.</summary>
    public const string RewriteVariable = "KOBAN_REWRITE_STAGE_SCRIPTS";

    public static string PathOf(string name)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Koban.slnx"))) dir = dir.Parent;
        Assert.True(dir is not null, "The repository (Koban.slnx) was not found above the test's folder.");
        return Path.Combine(dir!.FullName, "tests", "Koban.Game.Tests", "Stage", "Scripts", name);
    }
}
