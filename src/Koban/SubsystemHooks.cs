using Koban.Engine;

namespace Koban.App;

/// <summary>Hands the options that other subsystems serve to them before the first frame.</summary>
internal static class SubsystemHooks
{
    /// <summary>
    /// Reads the <c>--input</c> script before the world exists (a recording carries the run's seed); null when all went well,
    /// else the message for the user.
    /// </summary>
    public static string? LoadInput(LaunchOptions options, out ScriptedInputDevice? script)
    {
        script = null;
        if (options.InputFile is not { } input) return null;
        try
        {
            // Names of buttons and axes are checked against the game's input table, which every world starts with.
            script = ScriptedInputDevice.Load(input, InputSettings.CreateDefault());
            return null;
        }
        catch (InputScriptException e)
        {
            return $"--input: '{input}': {e.Message}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"--input: cannot read '{input}': {e.Message}";
        }
    }

    /// <summary>Applies the options, starting the files the run writes as it goes into <paramref name="files"/>; null when all went well, else the message for the user.</summary>
    public static string? Apply(World world, LaunchOptions options, ScriptedInputDevice? script, RunFiles files)
    {
        world.Input.Device = script;
        if (options.AudioOutFile is { } audio)
        {
            try
            {
                files.StartAudio(world, audio, replaying: script?.IsRecording == true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"--audio-out: cannot write '{audio}': {e.Message}";
            }
        }
        if (options.RecordFile is { } record)
        {
            try
            {
                files.StartRecording(world, record);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"--record: cannot write '{record}': {e.Message}";
            }
        }
        return null;
    }
}
