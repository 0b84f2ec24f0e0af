using Koban.Engine;

namespace Koban.App;

/// <summary>
/// The files a run writes as it goes: the mixed audio (<c>--audio-out</c>) and the input recording (<c>--record</c>). They are
/// kept when the run ends, even when it failed; a replay that ends early removes them, so it leaves nothing behind.
/// </summary>
internal sealed class RunFiles
{
    private string? _audio;
    private string? _audioPart;
    private string? _recordPath;
    private bool _finished;

    /// <summary>The recorder of the run's input, once started; the host puts it in front of the run's device.</summary>
    public InputRecorder? Recorder { get; private set; }

    /// <summary>Starts the mixed audio; while a recording is replayed it goes to a file beside <paramref name="path"/> until the run ends.</summary>
    public void StartAudio(World world, string path, bool replaying)
    {
        var writing = replaying ? path + ".part" : path;
        world.Audio.StartRecording(writing);
        _audio = path;
        if (replaying) _audioPart = writing;
    }

    public void StartRecording(World world, string path)
    {
        Recorder = InputRecorder.Create(path, world);
        _recordPath = path;
    }

    /// <summary>Closes the files; <paramref name="discard"/> deletes them instead of keeping them.</summary>
    public void Finish(World world, bool discard)
    {
        if (_finished) return;
        _finished = true;
        // Finishes the audio file's header when recording ran.
        world.Audio.StopRecording();
        Recorder?.Dispose();
        if (discard)
        {
            DeleteQuietly(_audioPart ?? _audio);
            DeleteQuietly(_recordPath);
        }
        else if (_audioPart is not null && File.Exists(_audioPart))
        {
            File.Move(_audioPart, _audio!, overwrite: true);
        }
    }

    private static void DeleteQuietly(string? path)
    {
        if (path is null) return;
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more to do: the run has already failed.
        }
    }
}
