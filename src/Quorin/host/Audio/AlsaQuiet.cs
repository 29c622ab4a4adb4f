using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Quorin.Host.Audio
{
    /// <summary>
    /// Keeps ALSA's own error lines off standard error while the sound device is looked for (a machine without
    /// a sound card prints a screenful of them); the app says once itself that it runs silently.
    /// </summary>
    static class AlsaQuiet
    {
        [DllImport("libasound.so.2")]
        static extern unsafe int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void> handler);

        static bool installed;

        public static unsafe void Install()
        {
            if (installed || !OperatingSystem.IsLinux()) return;
            installed = true;
            try { snd_lib_error_set_handler(&Ignore); }
            catch (Exception e) when (e is DllNotFoundException || e is EntryPointNotFoundException) { }
        }

        // The handler is variadic in C; the fixed arguments are all it reads, and it reads none.
        [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
        static void Ignore(IntPtr file, int line, IntPtr function, int err, IntPtr fmt) { }
    }
}
