using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine.Storage;

/// <summary>
/// The few Linux system calls the game's file handling needs and .NET does not offer: opening without following a
/// final symbolic link or blocking on a FIFO, asking an open file what kind it is, and advisory locks. Only used
/// when <see cref="IsAvailable"/>.
/// </summary>
internal static class Posix
{
    private const int OpenReadOnly = 0x0;
    private const int OpenReadWrite = 0x2;
    private const int OpenCreate = 0x40;
    private const int OpenNonBlocking = 0x800;
    private const int OpenCloseOnExec = 0x80000;
    private const int EmptyPath = 0x1000;
    private const uint WantType = 0x1;
    private const int StatxSize = 256;
    private const int StatxModeOffset = 28;
    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;
    private const int WouldBlock = 11;
    private const int TooManyLinks = 40;

    public const int TypeMask = 0xF000;
    public const int TypeFifo = 0x1000;
    public const int TypeCharacterDevice = 0x2000;
    public const int TypeDirectory = 0x4000;
    public const int TypeBlockDevice = 0x6000;
    public const int TypeRegular = 0x8000;
    public const int TypeSymbolicLink = 0xA000;
    public const int TypeSocket = 0xC000;

    /// <summary>Linux on the processors whose open flags are known here.</summary>
    public static bool IsAvailable { get; } = OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture is
        Architecture.X64 or Architecture.X86 or Architecture.Arm64 or Architecture.Arm;

    // the flag's value differs between the x86 and the arm families
    private static int NoFollow => RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;

    /// <summary>Opens for reading without blocking on a FIFO or a device (links are followed).</summary>
    public static SafeFileHandle OpenForReading(string path) =>
        OpenChecked(path, OpenReadOnly | OpenNonBlocking | OpenCloseOnExec, 0);

    /// <summary>Opens or creates (mode 0600) for reading and writing; a final symbolic link is refused.</summary>
    public static SafeFileHandle OpenOrCreateNoFollow(string path) =>
        OpenChecked(path, OpenReadWrite | OpenCreate | OpenNonBlocking | OpenCloseOnExec | NoFollow, 0x180);

    /// <summary>The kind bits (<see cref="TypeMask"/>) of an open file.</summary>
    public static int FileType(SafeFileHandle handle)
    {
        var buffer = new byte[StatxSize];
        var success = false;
        try
        {
            handle.DangerousAddRef(ref success);
            if (Statx((int)handle.DangerousGetHandle(), string.Empty, EmptyPath, WantType, buffer) != 0)
                throw new IOException($"The kind of an open file cannot be told ({Marshal.GetLastPInvokeErrorMessage()}).");
        }
        finally
        {
            if (success) handle.DangerousRelease();
        }
        return BitConverter.ToUInt16(buffer, StatxModeOffset) & TypeMask;
    }

    /// <summary>Takes an exclusive advisory lock without waiting; false when another open file holds it.</summary>
    public static bool TryLockExclusive(SafeFileHandle handle)
    {
        var success = false;
        try
        {
            handle.DangerousAddRef(ref success);
            if (Flock((int)handle.DangerousGetHandle(), LockExclusive | LockNonBlocking) == 0) return true;
            var error = Marshal.GetLastPInvokeError();
            if (error == WouldBlock) return false;
            throw new IOException($"The lock cannot be taken ({Marshal.GetPInvokeErrorMessage(error)}).");
        }
        finally
        {
            if (success) handle.DangerousRelease();
        }
    }

    public static string KindName(int type) => type switch
    {
        TypeFifo => "a FIFO",
        TypeCharacterDevice => "a character device",
        TypeDirectory => "a folder",
        TypeBlockDevice => "a block device",
        TypeSymbolicLink => "a symbolic link",
        TypeSocket => "a socket",
        _ => "not a regular file",
    };

    private static SafeFileHandle OpenChecked(string path, int flags, uint mode)
    {
        var descriptor = Open(path, flags, mode);
        if (descriptor >= 0) return new SafeFileHandle(descriptor, ownsHandle: true);
        var error = Marshal.GetLastPInvokeError();
        if (error == TooManyLinks && (flags & NoFollow) != 0)
            throw new IOException($"'{path}' is a symbolic link; the game does not follow it.");
        throw new IOException($"'{path}' cannot be opened ({Marshal.GetPInvokeErrorMessage(error)}).");
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mode);

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int directory, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static extern int Flock(int descriptor, int operation);
}
