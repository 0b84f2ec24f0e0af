namespace Koban.Desktop.Rendering;

/// <summary>Something uploaded to the GPU that <see cref="GpuResources"/> frees once no frame has used it for a while.</summary>
internal interface IGpuResource : IDisposable
{
    /// <summary>The resources' frame count when it was last used.</summary>
    long LastUsedFrame { get; }
}
