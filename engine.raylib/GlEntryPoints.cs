/*
 * Gives managed code direct calls to OpenGL functions by borrowing the pointers raylib's own GL
 * loader has already resolved. TryLoad looks up each loader variable in the native library, reads
 * the function address stored in it, and passes the addresses to the constructor, which casts them
 * by position. The loader fills those variables only once a GL context exists, so load after the
 * window is open.
 */
using System.Runtime.InteropServices;

namespace Mergefall.Engine.Raylib;

/// <summary>GL entry points read from the loader variables exported by the raylib library.</summary>
internal readonly unsafe struct GlEntryPoints
{
    /// <summary>
    /// Each signature must match the GL function's C parameters in order and width, since nothing
    /// checks a call through these pointers.
    /// </summary>
    public readonly delegate* unmanaged<int, uint*, void> GenRenderbuffers;
    public readonly delegate* unmanaged<uint, uint, void> BindRenderbuffer;
    public readonly delegate* unmanaged<uint, int, uint, int, int, void> RenderbufferStorageMultisample;
    public readonly delegate* unmanaged<uint, uint, uint, uint, void> FramebufferRenderbuffer;
    public readonly delegate* unmanaged<int, uint*, void> DeleteRenderbuffers;
    public readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> BlitFramebuffer;
    public readonly delegate* unmanaged<uint, int*, void> GetIntegerv;
    public readonly delegate* unmanaged<uint, void> Enable;
    public readonly delegate* unmanaged<uint, void> Disable;
    public readonly delegate* unmanaged<uint, uint, void> BindTexture;
    public readonly delegate* unmanaged<uint, uint, int, void> TexParameteri;

    /// <summary>
    /// Indexes follow the order of the names in TryLoad: entries[5] comes from
    /// glad_glBlitFramebuffer, so inserting or moving a name means renumbering here.
    /// </summary>
    private GlEntryPoints(nint[] entries)
    {
        GenRenderbuffers = (delegate* unmanaged<int, uint*, void>)entries[0];
        BindRenderbuffer = (delegate* unmanaged<uint, uint, void>)entries[1];
        RenderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)entries[2];
        FramebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)entries[3];
        DeleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)entries[4];
        BlitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)entries[5];
        GetIntegerv = (delegate* unmanaged<uint, int*, void>)entries[6];
        Enable = (delegate* unmanaged<uint, void>)entries[7];
        Disable = (delegate* unmanaged<uint, void>)entries[8];
        BindTexture = (delegate* unmanaged<uint, uint, void>)entries[9];
        TexParameteri = (delegate* unmanaged<uint, uint, int, void>)entries[10];
    }

    /// <summary>
    /// All or nothing: on false every pointer in the result is null and must not be called.
    /// </summary>
    public static bool TryLoad(out GlEntryPoints calls)
    {
        calls = default;
        string[] names =
        [
            "glad_glGenRenderbuffers", "glad_glBindRenderbuffer", "glad_glRenderbufferStorageMultisample",
            "glad_glFramebufferRenderbuffer", "glad_glDeleteRenderbuffers", "glad_glBlitFramebuffer", "glad_glGetIntegerv",
            "glad_glEnable", "glad_glDisable", "glad_glBindTexture", "glad_glTexParameteri",
        ];
        if (!NativeLibrary.TryLoad(Raylib_cs.Raylib.NativeLibName, typeof(Raylib_cs.Raylib).Assembly, null, out var library))
        {
            return false;
        }

        var entries = new nint[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            // The export is the address of a variable, not of the function, hence the extra
            // dereference; zero there means the loader has not resolved that function.
            if (!NativeLibrary.TryGetExport(library, names[i], out var slot) || *(nint*)slot == 0)
            {
                return false;
            }

            entries[i] = *(nint*)slot;
        }

        calls = new GlEntryPoints(entries);
        return true;
    }
}
