namespace Kaivos.Documents;

/// <summary>What kind of trouble a stored file is in; the player is told differently for each.</summary>
public enum StorageTrouble
{
    /// <summary>The file exists but its contents cannot be used.</summary>
    Damaged,

    /// <summary>The file belongs to another program, or to a version of the game that this one does not understand.</summary>
    NotOurs,

    /// <summary>The file or its folder may not be written (read-only, or owned by someone else).</summary>
    NoPermission,

    /// <summary>The disk has no room left.</summary>
    DiskFull,

    /// <summary>Reading or writing failed for another reason (a failing disk, a lost network drive).</summary>
    IoError,

    /// <summary>Another running copy of the game holds the data folder.</summary>
    InUse,

    /// <summary>A folder (or something else that is not a file) sits where the file belongs.</summary>
    NotAFile,
}

/// <summary>
/// A stored file that could not be used or written: what is wrong and where. A file found damaged or not
/// ours is kept exactly as it was, and nothing is written to it for the rest of the session.
/// </summary>
public sealed record StorageProblem(string Path, StorageTrouble Kind, string Reason)
{
    /// <summary>The trouble of a failed file operation, by its exception.</summary>
    public static StorageProblem Of(string path, Exception e) => new(path, KindOf(e), e.Message);

    /// <summary>
    /// On Unix an I/O exception carries the error number (ENOSPC 28, EDQUOT 122; EPERM 1, EACCES 13, EROFS 30);
    /// on Windows a Win32 code in an HRESULT (ERROR_DISK_FULL 112, ERROR_HANDLE_DISK_FULL 39).
    /// </summary>
    public static StorageTrouble KindOf(Exception e)
    {
        if (e is UnauthorizedAccessException)
        {
            return StorageTrouble.NoPermission;
        }
        if (e is not IOException io)
        {
            return StorageTrouble.IoError;
        }
        var windows = (io.HResult & 0xFFFF0000) == 0x80070000;
        return (windows, io.HResult & 0xFFFF) switch
        {
            (false, 28 or 122) or (true, 112 or 39) => StorageTrouble.DiskFull,
            (false, 1 or 13 or 30) or (true, 5 or 19) => StorageTrouble.NoPermission,
            _ => StorageTrouble.IoError,
        };
    }

    public override string ToString() => $"{Path}: {Reason}";
}
