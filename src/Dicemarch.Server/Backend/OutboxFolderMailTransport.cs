using System.Globalization;
using System.Security.Cryptography;
using Dicemarch.Server.Hosting;
using MimeKit;

namespace Dicemarch.Server.Backend;

/// <summary>
/// Without an SMTP server, mail is written as .eml files into &lt;data&gt;/outbox, readable by the
/// server's user only: a recovery mail carries a link that resets a password.
/// </summary>
public sealed class OutboxFolderMailTransport(ServerOptions options) : IMailTransport
{
    public string Folder { get; } = Path.Combine(options.DataDirectory, "outbox");

    public async Task DeliverAsync(MimeMessage message, CancellationToken cancellationToken)
    {
        Directory.CreateDirectory(Folder);
        string name = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)
            + "-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(4)) + ".eml";
        string path = Path.Combine(Folder, name);
        // Written aside and moved, so a reader of the folder never sees half a mail.
        string temp = path + ".tmp";
        await using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
        {
            if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            await message.WriteToAsync(stream, cancellationToken);
            await stream.FlushAsync(cancellationToken);
        }
        File.Move(temp, path);
    }
}
