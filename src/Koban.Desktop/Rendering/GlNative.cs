using System.Runtime.InteropServices;

namespace Koban.Desktop.Rendering;

/// <summary>The one OpenGL call Raylib does not expose: clearing the depth buffer alone.</summary>
internal static partial class GlNative
{
    private const uint DepthBufferBit = 0x00000100;

    static GlNative() => NativeLibrary.SetDllImportResolver(typeof(GlNative).Assembly, Resolve);

    /// <summary>Clears depth only, keeping the colour that earlier cameras drew.</summary>
    public static void ClearDepth() => glClear(DepthBufferBit);

    [LibraryImport("GL")]
    private static partial void glClear(uint mask);

    private static IntPtr Resolve(string name, System.Reflection.Assembly assembly, DllImportSearchPath? path)
    {
        if (name != "GL") return IntPtr.Zero;
        string[] candidates = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var c in candidates)
            if (NativeLibrary.TryLoad(c, out var handle)) return handle;
        return IntPtr.Zero;
    }
}
