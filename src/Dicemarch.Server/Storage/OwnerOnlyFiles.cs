namespace Dicemarch.Server.Storage;

/// <summary>
/// Keeps the server's files to the user it runs as: the database holds password hashes and e-mail
/// addresses, the keys sign every token. Folders become 0700 and files 0600, whether the server
/// makes them now or an older version left them readable. On Windows a new folder inherits its
/// owner's rights already and is left alone.
/// </summary>
public static class OwnerOnlyFiles
{
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Creates the folder owner-only, or makes an existing one so.</summary>
    public static void CreateFolder(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return;
        }
        Directory.CreateDirectory(path, FolderMode);
        File.SetUnixFileMode(path, FolderMode);
    }

    /// <summary>Makes the file owner-only if it exists.</summary>
    public static void RestrictFile(string path)
    {
        if (!OperatingSystem.IsWindows() && File.Exists(path)) File.SetUnixFileMode(path, FileMode);
    }

    /// <summary>Creates an empty owner-only file unless one is there; either way it ends owner-only.</summary>
    public static void CreateFile(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            using var created = new FileStream(path, new FileStreamOptions
            {
                Mode = System.IO.FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = FileMode,
            });
        }
        catch (IOException) when (File.Exists(path))
        {
        }
        RestrictFile(path);
    }

    /// <summary>Makes an existing folder and the files directly in it owner-only.</summary>
    public static void RestrictFolderAndFiles(string path)
    {
        if (OperatingSystem.IsWindows() || !Directory.Exists(path)) return;
        File.SetUnixFileMode(path, FolderMode);
        foreach (string file in Directory.EnumerateFiles(path)) RestrictFile(file);
    }
}
