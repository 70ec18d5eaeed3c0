using Dicemarch.Server.Identity;
using Dicemarch.Server.Storage;
using Dicemarch.Server.Tests.Backend;

namespace Dicemarch.Server.Tests.Storage;

[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class FilePermissionTests
{
    /// <summary>
    /// Mode 0644, which lets other users read a file.
    /// </summary>
    private const UnixFileMode Readable = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
    /// <summary>
    /// Mode 0755: the execute bits let other users enter a folder.
    /// </summary>
    private const UnixFileMode Listable = Readable | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;

    [SkippableFact]
    public async Task The_data_folder_database_and_keys_are_owner_only_and_made_so_again_at_start()
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix file modes only");
        await using var server = await TestServer.StartAsync();
        await server.GuestAsync();
        server.Service<RoomTokenService>();
        string folder = server.Options.DataDirectory;
        string db = Path.Combine(folder, StorageServiceExtensions.SqliteFileName);
        string[] folders = [folder, Path.Combine(folder, "keys")];
        string[] files = [db, db + "-wal", db + "-shm", .. Directory.GetFiles(Path.Combine(folder, "keys"))];
        // The database with its two side files, the room-token key and the checkpoint seal key.
        Assert.Equal(5, files.Length);
        AssertOwnerOnly(folders, files);

        // As an older server or a careless copy left them.
        foreach (string path in folders) File.SetUnixFileMode(path, Listable);
        foreach (string path in files) File.SetUnixFileMode(path, Readable);
        await server.RestartAsync();
        await server.GuestAsync();
        AssertOwnerOnly(folders, files);
    }

    private static void AssertOwnerOnly(string[] folders, string[] files)
    {
        // The path is paired with the mode so that a failed comparison names the file or folder
        // concerned.
        foreach (string path in folders) Assert.Equal((path, OwnerOnlyFiles.FolderMode), (path, File.GetUnixFileMode(path)));
        foreach (string path in files) Assert.Equal((path, OwnerOnlyFiles.FileMode), (path, File.GetUnixFileMode(path)));
    }
}
