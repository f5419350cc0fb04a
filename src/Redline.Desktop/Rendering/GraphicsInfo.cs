using System;
using System.Runtime.InteropServices;

namespace Redline.Desktop.Rendering;

/// <summary>What the OpenGL driver says about itself, read once the window's context exists.</summary>
public static class GraphicsInfo
{
    const uint glRenderer = 0x1F01;

    static unsafe delegate* unmanaged<void> glFlush;
    static bool flushLooked;

    /// <summary>
    /// Hands what was drawn so far to the driver without waiting for it. A software driver only starts filling
    /// pixels (on its other cores) once drawing is handed over, so a flush now and then lets them work on the
    /// first meshes while this thread is still sending the next ones.
    /// </summary>
    public static unsafe void Flush()
    {
        if (!flushLooked)
        {
            flushLooked = true;
            if (NativeLibrary.TryLoad(Library(), out var handle) && NativeLibrary.TryGetExport(handle, "glFlush", out var export))
                glFlush = (delegate* unmanaged<void>)export;
        }
        if (glFlush != null) glFlush();
    }

    static string Library() => OperatingSystem.IsWindows() ? "opengl32.dll"
        : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
        : "libGL.so.1";

    /// <summary>The driver's renderer string ("llvmpipe (LLVM 15.0.6, 256 bits)", "NVIDIA GeForce ..."), or "" when it cannot be read.</summary>
    public static unsafe string Renderer()
    {
        if (!NativeLibrary.TryLoad(Library(), out var handle)) return "";
        if (!NativeLibrary.TryGetExport(handle, "glGetString", out var export)) return "";
        var text = ((delegate* unmanaged<uint, IntPtr>)export)(glRenderer);
        return text == IntPtr.Zero ? "" : Marshal.PtrToStringUTF8(text) ?? "";
    }

    /// <summary>Drivers that draw on the processor: every pixel costs CPU time, so the cheaper quality suits them.</summary>
    public static bool IsSoftware(string renderer)
        => renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
           || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
           || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase)
           || renderer.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase)
           || renderer.Contains("GDI Generic", StringComparison.OrdinalIgnoreCase);
}
