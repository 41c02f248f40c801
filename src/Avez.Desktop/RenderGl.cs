using System.Runtime.InteropServices;

namespace Avez.Desktop;

/// <summary>
/// The one OpenGL call raylib does not wrap: clearing only the depth buffer, so a second camera (or the second
/// eye) draws over the first one's picture without seeing its depth.
/// </summary>
internal static class RenderGl
{
    private const uint DepthBufferBit = 0x00000100;
    private static readonly Lazy<ClearFn?> s_clear = new(LoadClear);

    private unsafe delegate void ClearFn(uint mask);

    /// <summary>Clears depth (within the current scissor); false when OpenGL could not be reached.</summary>
    public static bool ClearDepth()
    {
        var clear = s_clear.Value;
        if (clear is null)
            return false;
        clear(DepthBufferBit);
        return true;
    }

    private static ClearFn? LoadClear()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"] : OperatingSystem.IsMacOS()
            ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"] : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glClear", out var fn))
                return Marshal.GetDelegateForFunctionPointer<ClearFn>(fn);
        }
        return null;
    }
}
