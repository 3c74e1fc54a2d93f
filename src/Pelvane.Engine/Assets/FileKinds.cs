using System.Runtime.InteropServices;

namespace Pelvane.Engine.Assets;

/// <summary>What a name in the file system is, as far as reading it goes.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Folder,

    /// <summary>A named pipe: opening it waits, for ever, until something writes to it.</summary>
    Pipe,

    /// <summary>A character or block device (/dev/zero, a disk): endless or huge.</summary>
    Device,
    Socket,
}

/// <summary>
/// Tells regular files from the other things a name can be, before anything is opened. Opening a named pipe for
/// reading blocks until a writer comes, and a device can be endless, so files from other people (models, textures,
/// cached downloads) are opened only when they are regular files. Links are followed; the caller decides whether
/// a link is allowed at all.
/// </summary>
public static class FileKinds
{
    // The file type bits of a mode, as the runtime's own native layer reports them (the same on every Unix).
    private const int TypeMask = 0xF000, PipeType = 0x1000, CharacterDeviceType = 0x2000, FolderType = 0x4000,
        BlockDeviceType = 0x6000, RegularType = 0x8000, SocketType = 0xC000;

    /// <summary>The offset of the mode in the runtime's file status record (after a 32-bit flags field).</summary>
    private const int ModeOffset = 4;

    /// <summary>What <paramref name="path"/> names (following links).</summary>
    public static FileKind Of(string path)
    {
        if (Directory.Exists(path)) return FileKind.Folder;
        if (!File.Exists(path)) return FileKind.Missing;
        if (OperatingSystem.IsWindows()) return FileKind.Regular;
        int? mode = ModeOf(path);
        return (mode & TypeMask) switch
        {
            null or RegularType => FileKind.Regular,
            PipeType => FileKind.Pipe,
            CharacterDeviceType or BlockDeviceType => FileKind.Device,
            FolderType => FileKind.Folder,
            SocketType => FileKind.Socket,
            _ => FileKind.Device,
        };
    }

    /// <summary>Whether <paramref name="path"/> is a regular file; otherwise <paramref name="why"/> says what it is.</summary>
    public static bool IsRegular(string path, out string why)
    {
        FileKind kind = Of(path);
        why = kind switch
        {
            FileKind.Regular => "",
            FileKind.Missing => "does not exist",
            FileKind.Folder => "is a folder, not a file",
            FileKind.Pipe => "is a named pipe, not a file; only regular files are read",
            FileKind.Socket => "is a socket, not a file; only regular files are read",
            _ => "is a device, not a file; only regular files are read",
        };
        return kind == FileKind.Regular;
    }

    /// <summary>The mode from the runtime's stat, or null when it cannot be had (the type is then not known).</summary>
    private static int? ModeOf(string path)
    {
        try
        {
            // The status record is a little over 100 bytes; the room to spare keeps a later, longer one safe.
            byte[] status = new byte[512];
            return Native.Stat(path, status) == 0 ? BitConverter.ToInt32(status, ModeOffset) : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static class Native
    {
        [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat")]
        public static extern int Stat(string path, byte[] status);
    }
}
