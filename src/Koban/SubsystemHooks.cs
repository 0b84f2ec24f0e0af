using Koban.Engine;

namespace Koban.App;

/// <summary>Hands the options that other subsystems serve to them before the first frame.</summary>
internal static class SubsystemHooks
{
    /// <summary>Applies the options; null when all went well, else the message for the user.</summary>
    public static string? Apply(World world, LaunchOptions options)
    {
        if (options.InputFile is { } input)
        {
            try
            {
                // Names of buttons and axes are checked against the game's input table.
                world.Input.Device = ScriptedInputDevice.Load(input, world.Input.Settings);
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
        if (options.AudioOutFile is { } audio)
        {
            try
            {
                world.Audio.StartRecording(audio);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"--audio-out: cannot write '{audio}': {e.Message}";
            }
        }
        return null;
    }
}
