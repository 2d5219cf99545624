using System.Runtime.InteropServices;

namespace Skidvane.Platform;

/// <summary>
/// Tells a regular file from a named pipe, device or socket at the same path. Opening a pipe to read waits for a
/// writer that never comes, so the settings file is checked before anything opens it. .NET reports no file type;
/// Linux's statx does, with one layout on every architecture. Elsewhere every existing path counts as regular.
/// </summary>
internal static class SpecialFile
{
    /// <summary>True when something other than a regular file or a folder stands at <paramref name="path"/>.</summary>
    public static bool IsAt(string path)
    {
        if (!OperatingSystem.IsLinux() || !Path.Exists(path)) return false;
        byte[] status = new byte[StatusSize];
        try
        {
            if (Statx(CurrentFolder, path, 0, TypeMask, status) != 0) return false;
        }
        catch (EntryPointNotFoundException)
        {
            return false; // a C library older than statx
        }
        int type = BitConverter.ToUInt16(status, ModeOffset) & TypeBits;
        return type is not (RegularFile or Folder);
    }

    private const int CurrentFolder = -100;
    private const uint TypeMask = 0x1;
    private const int StatusSize = 256;
    private const int ModeOffset = 28;
    private const int TypeBits = 0xF000;
    private const int RegularFile = 0x8000;
    private const int Folder = 0x4000;

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int folderDescriptor, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] status);
}
