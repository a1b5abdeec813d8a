using System.Runtime.InteropServices;

namespace Stackyard.Engine.Raylib;

/// <summary>
/// glFlush through the GL loader raylib carries inside itself (its exported glad_glFlush pointer). Software GL
/// starts rasterizing what was handed over at a flush, so flushing part-way through the view lets its
/// threads fill pixels while the rest is still being sent. Where raylib does not export the pointer this does
/// nothing: the work is then only started later, at the frame's end.
/// </summary>
internal static unsafe class GlFlush
{
    // raylib's pointer variable, read at each call: every window loads GL anew, and a window opened after
    // another has closed may find it somewhere else, so a copy of the pointer would outlive its library.
    static delegate* unmanaged<void>* _slot;
    static bool _looked;

    public static void Now()
    {
        if (!_looked) Look();
        if (_slot != null && *_slot != null) (*_slot)();
    }

    static void Look()
    {
        _looked = true;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "glad_glFlush", out var slot)) return;
        _slot = (delegate* unmanaged<void>*)slot;
    }
}
