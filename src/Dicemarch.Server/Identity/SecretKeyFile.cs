using Dicemarch.Server.Storage;
using System.Security.Cryptography;

namespace Dicemarch.Server.Identity;

/// <summary>A random key kept in a file that only the server's user may read.</summary>
public static class SecretKeyFile
{
    public static byte[] LoadOrCreate(string path, int length)
    {
        if (File.Exists(path))
        {
            byte[] existing = File.ReadAllBytes(path);
            if (existing.Length == length) return existing;
            // A damaged key only invalidates outstanding tokens; keep the old file for inspection.
            File.Move(path, path + ".bad-" + DateTime.UtcNow.Ticks, overwrite: true);
        }
        OwnerOnlyFiles.CreateFolder(Path.GetDirectoryName(path)!);
        byte[] key = RandomNumberGenerator.GetBytes(length);
        string temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            stream.Write(key);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
        return key;
    }
}
