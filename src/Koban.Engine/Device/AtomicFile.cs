namespace Koban.Engine;

/// <summary>
/// Replaces files so that a reader sees either the old content or the new one, never a mix: the new content
/// goes to a temporary file in the same folder, is flushed to the disk, then renamed over the old file.
/// </summary>
internal sealed class AtomicFile
{
    /// <summary>Read and write for the owner only.</summary>
    internal const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>
    /// Runs after the temporary file is on the disk and before the rename, with the temporary file's path.
    /// Tests throw from it to stand for a crash between the two steps.
    /// </summary>
    internal Action<string>? BeforeReplace { get; set; }

    /// <summary>The temporary file that <see cref="Write"/> uses for <paramref name="path"/>.</summary>
    internal static string TempPathFor(string path) => path + ".tmp";

    /// <summary>Writes <paramref name="content"/> to <paramref name="path"/> atomically.</summary>
    /// <param name="ownerOnly">Create the file readable by its owner only (Unix), from its first byte on.</param>
    internal void Write(string path, ReadOnlySpan<byte> content, bool ownerOnly)
    {
        var temp = TempPathFor(path);
        // A temporary file left by an earlier crash is stale; start it afresh so the mode below applies.
        File.Delete(temp);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (ownerOnly && !OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
        using (var stream = new FileStream(temp, options))
        {
            stream.Write(content);
            stream.Flush(flushToDisk: true);
        }
        BeforeReplace?.Invoke(temp);
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>The file's bytes, or null when it does not exist.</summary>
    internal static byte[]? ReadIfExists(string path) => File.Exists(path) ? File.ReadAllBytes(path) : null;
}
