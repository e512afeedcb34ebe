using System.Runtime.InteropServices;

namespace ArmyRunner.Engine;

/// <summary>
/// The few POSIX calls the storage layer needs and .NET does not expose with their results:
/// <c>fsync</c> (whose failure, an EIO from the disk, must stop a rename over the good file),
/// a folder's <c>fsync</c> after a rename, and <c>stat</c> for the file type (a FIFO must not be
/// opened at all). Used on Linux and macOS only.
/// </summary>
internal static partial class UnixFileCalls
{
    private const int ReadOnly = 0;
    private const int FileTypeMask = 0xF000;
    private const int RegularFileType = 0x8000;
    private const int StatBufferSize = 256;

    public static bool Available => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

    /// <summary>Pushes the file's data to the device; throws an IOException naming the error when the system reports one.</summary>
    public static void Sync(SafeHandle file, string what)
    {
        bool added = false;
        try
        {
            file.DangerousAddRef(ref added);
            if (NativeSync((int)file.DangerousGetHandle()) != 0)
            {
                throw Failure("flushing " + what + " to the device", Marshal.GetLastPInvokeError());
            }
        }
        finally
        {
            if (added)
            {
                file.DangerousRelease();
            }
        }
    }

    /// <summary>Makes a rename inside <paramref name="folder"/> durable; throws an IOException naming the error.</summary>
    public static void SyncFolder(string folder)
    {
        int fd = NativeOpen(folder, ReadOnly);
        if (fd < 0)
        {
            throw Failure("opening the folder " + folder + " to flush it", Marshal.GetLastPInvokeError());
        }
        try
        {
            if (NativeSync(fd) != 0)
            {
                int error = Marshal.GetLastPInvokeError();
                // Some file systems cannot flush a folder (EINVAL, ENOTSUP): nothing more can be done there.
                if (error != 22 && error != 95 && error != 45)
                {
                    throw Failure("flushing the folder " + folder, error);
                }
            }
        }
        finally
        {
            _ = NativeClose(fd);
        }
    }

    /// <summary>The type of what <paramref name="path"/> names, following links; null when the call is not available here.</summary>
    public static StoredFileKind? Kind(string path)
    {
        int modeOffset = ModeOffset();
        if (modeOffset < 0)
        {
            return null;
        }
        var buffer = new byte[StatBufferSize];
        int result;
        try
        {
            result = NativeStat(path, buffer);
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
        if (result != 0)
        {
            int error = Marshal.GetLastPInvokeError();
            // ENOENT, ENOTDIR: nothing there (a dangling link counts as nothing).
            return error is 2 or 20 ? StoredFileKind.Missing : throw Failure("inspecting " + path, error);
        }
        int mode = OperatingSystem.IsMacOS() ? BitConverter.ToUInt16(buffer, modeOffset) : BitConverter.ToInt32(buffer, modeOffset);
        return (mode & FileTypeMask) == RegularFileType ? StoredFileKind.Regular : StoredFileKind.NotRegular;
    }

    /// <summary>Where st_mode sits in the C library's struct stat on this platform; −1 when unknown.</summary>
    private static int ModeOffset()
    {
        if (OperatingSystem.IsMacOS())
        {
            return 4;
        }
        if (!OperatingSystem.IsLinux())
        {
            return -1;
        }
        return RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 => 24,
            Architecture.Arm64 => 16,
            _ => -1,
        };
    }

    private static IOException Failure(string doing, int error)
        => new($"The system reported error {error} ({Marshal.GetPInvokeErrorMessage(error)}) while {doing}");

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int NativeSync(int fd);

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int NativeOpen(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int NativeClose(int fd);

    [LibraryImport("libc", EntryPoint = "stat", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int NativeStat(string path, [Out] byte[] buffer);
}
