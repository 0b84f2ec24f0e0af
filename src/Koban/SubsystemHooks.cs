using System.Reflection;
using Koban.Engine;

namespace Koban.App;

/// <summary>
/// Hands the options that other subsystems serve to them. A subsystem takes its option through a public
/// method with one path argument: <c>Input.LoadScript(path)</c> for scripted input and
/// <c>AudioSystem.RecordTo(path)</c> for the audio file. Until the subsystem has that method, the option is
/// refused as not supported rather than silently ignored.
/// </summary>
internal static class SubsystemHooks
{
    /// <summary>Applies the options; null when all went well, else the message for the user.</summary>
    public static string? Apply(World world, LaunchOptions options)
    {
        if (options.InputFile is { } input && Call(world.Input, "LoadScript", input, "--input", "scripted input") is { } e1) return e1;
        if (options.AudioOutFile is { } audio && Call(world.Audio, "RecordTo", audio, "--audio-out", "writing the audio to a file") is { } e2)
            return e2;
        if (options.BackendUrl is not null) return "--backend: choosing the backend service is not supported yet";
        return null;
    }

    private static string? Call(object target, string method, string path, string option, string what)
    {
        var hook = target.GetType().GetMethod(method, BindingFlags.Public | BindingFlags.Instance, [typeof(string)]);
        if (hook is null) return $"{option}: {what} is not supported yet";
        try
        {
            hook.Invoke(target, [path]);
            return null;
        }
        catch (TargetInvocationException e) when (e.InnerException is IOException or UnauthorizedAccessException or FormatException or ArgumentException)
        {
            return $"{option}: {e.InnerException.Message}";
        }
    }
}
