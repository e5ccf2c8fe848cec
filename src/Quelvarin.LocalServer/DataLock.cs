using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Quelvarin.LocalServer;

/// <summary>
/// The one-writer lock beside a database: a file held open with an exclusive lock while a server uses
/// the data, let go when the process ends however it ends. On Linux it is opened with O_NOFOLLOW, so
/// a symbolic link put in its place is refused rather than followed; elsewhere a link found there is
/// refused before the file is opened.
/// </summary>
internal sealed partial class DataLock : IDisposable
{
    private const int LockExclusive = 2;
    private const int LockNoWait = 4;
    private const int ErrorWouldBlock = 11;
    private const int ErrorLoop = 40;

    private readonly SafeHandle handle;

    private DataLock(SafeHandle handle) => this.handle = handle;

    public static DataLock Take(string path)
    {
        var noFollow = OperatingSystem.IsLinux() ? LinuxNoFollow() : 0;
        if (noFollow != 0)
        {
            return TakeLinux(path, noFollow);
        }

        FileSystemInfo info = new FileInfo(path);
        if (info.Exists && info.LinkTarget != null)
        {
            throw new FormatException($"{path} is a symbolic link; the server opens its data only as a plain file.");
        }

        try
        {
            return new DataLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None).SafeFileHandle);
        }
        catch (IOException e) when (e is not FileNotFoundException and not DirectoryNotFoundException)
        {
            throw InUse(path, e);
        }
    }

    private static DataLock TakeLinux(string path, int noFollow)
    {
        const int readWrite = 2, create = 0x40, closeOnExec = 0x80000;
        var fd = Open(path, readWrite | create | closeOnExec | noFollow, 0b110_000_000);
        if (fd < 0)
        {
            var error = Marshal.GetLastPInvokeError();
            if (error == ErrorLoop)
            {
                throw new FormatException($"{path} is a symbolic link; the server opens its data only as a plain file.");
            }

            throw new IOException($"{path} could not be opened ({Marshal.GetPInvokeErrorMessage(error)}).");
        }

        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (Flock(fd, LockExclusive | LockNoWait) != 0)
        {
            var error = Marshal.GetLastPInvokeError();
            handle.Dispose();
            throw error == ErrorWouldBlock ? InUse(path, null) : new IOException($"{path} could not be locked ({Marshal.GetPInvokeErrorMessage(error)}).");
        }

        return new DataLock(handle);
    }

    /// <summary>O_NOFOLLOW of Linux on this processor, or 0 where it is not known here.</summary>
    private static int LinuxNoFollow() => RuntimeInformation.ProcessArchitecture switch
    {
        Architecture.X64 or Architecture.X86 => 0x20000,
        Architecture.Arm64 or Architecture.Arm => 0x8000,
        _ => 0,
    };

    private static DataInUseException InUse(string path, Exception? inner) =>
        new($"{path} is held by another running server: the data has one writer at a time." + (inner == null ? string.Empty : " (" + inner.Message + ")"));

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(int fd, int operation);

    public void Dispose() => handle.Dispose();
}
