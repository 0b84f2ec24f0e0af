/*
 * Checks the key table, the collecting of font code points, and the refusal to run without a
 * display. The first two tests call static members directly and run on any machine; the last
 * drives DesktopHost and is skipped where WindowRun gives no reason to skip, the reverse of the
 * window tests.
 */
using Koban.Desktop.Input;
using Koban.Desktop.Text;
using Koban.Engine;
using Raylib_cs;

namespace Koban.Desktop.Tests;

/// <summary>Desktop code that needs no window.</summary>
public sealed class HeadlessDesktopTests
{
    [Fact]
    public void Every_key_maps_to_its_own_raylib_key()
    {
        var table = RaylibInputDevice.KeyTable;
        // One Key value has no entry in the table, hence the minus one; the distinct count below
        // then proves that no two entries share a Raylib key.
        Assert.Equal(Enum.GetValues<Key>().Length - 1, table.Count);
        Assert.Equal(table.Count, table.Select(t => t.Raylib).Distinct().Count());
        Assert.Equal(KeyboardKey.A, RaylibInputDevice.ToRaylib(Key.A));
        Assert.Equal(KeyboardKey.Z, RaylibInputDevice.ToRaylib(Key.Z));
        Assert.Equal(KeyboardKey.Nine, RaylibInputDevice.ToRaylib(Key.Digit9));
        Assert.Equal(KeyboardKey.F12, RaylibInputDevice.ToRaylib(Key.F12));
        Assert.Equal(KeyboardKey.Kp9, RaylibInputDevice.ToRaylib(Key.Keypad9));
        Assert.Equal(KeyboardKey.Escape, RaylibInputDevice.ToRaylib(Key.Escape));
    }

    [Fact]
    public void Code_points_are_collected_once_each_with_surrogate_pairs_joined()
    {
        var points = FontProvider.CollectCodepoints(["こんにちは", "Koban 小判", "😀\n"]);
        Assert.Equal(points.Order(), points);
        Assert.Equal(points.Length, points.Distinct().Count());
        Assert.Contains(0x5C0F, points);
        // The string stores U+1F600 as the pair D83D DE00, so the joined value must be present and
        // the half D83D absent.
        Assert.Contains(0x1F600, points);
        Assert.DoesNotContain('\n', points);
        Assert.DoesNotContain(0xD83D, points);
    }

    [SkippableFact]
    public void The_run_refuses_without_a_display()
    {
        Skip.If(WindowRun.SkipReason is null, "A display is set; this checks the run without one.");
        var world = new World(new WorldOptions { DataDirectory = Directory.CreateTempSubdirectory("koban-nodisplay-").FullName });
        Assert.Equal(1, DesktopHost.Run(world, new DesktopOptions { Frames = 1 }));
        Assert.Contains(world.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("No display", StringComparison.Ordinal));
    }
}
