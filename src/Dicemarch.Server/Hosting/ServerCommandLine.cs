namespace Dicemarch.Server.Hosting;

/// <summary>Reads the standalone server's command line.</summary>
public static class ServerCommandLine
{
    public const string Usage = "usage: Dicemarch.Server [--urls http://127.0.0.1:5080] [--data DIR] [--db sqlite|postgres] [--db-connection STRING] [--db-wait SECONDS] [--public-url URL] [--smtp-host HOST] [--smtp-port N] [--smtp-user USER] [--smtp-from ADDRESS] [--replay-days DAYS] (SMTP password from DICEMARCH_SMTP_PASSWORD)";

    public static ServerOptions Parse(string[] args, out string urls, out string? error)
    {
        var options = new ServerOptions();
        urls = "http://127.0.0.1:5080";
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string name = args[i];
            if (i + 1 >= args.Length) { error = $"missing value after {name}"; return options; }
            string value = args[++i];
            switch (name)
            {
                case "--urls": urls = value; break;
                case "--data": options.DataDirectory = Path.GetFullPath(value); break;
                case "--db":
                    if (value is not ("sqlite" or "postgres")) { error = $"unknown database '{value}'"; return options; }
                    options.Database = value;
                    break;
                case "--db-connection": options.DatabaseConnection = value; break;
                case "--db-wait":
                    if (!int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int wait) || wait > 86_400)
                    { error = $"bad database wait '{value}'"; return options; }
                    options.DatabaseStartWaitSeconds = wait;
                    break;
                case "--public-url": options.PublicUrl = value; break;
                case "--smtp-host": options.SmtpHost = value; break;
                case "--smtp-port":
                    if (!int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int port) || port is < 1 or > 65535)
                    { error = $"bad SMTP port '{value}'"; return options; }
                    options.SmtpPort = port;
                    break;
                case "--smtp-user": options.SmtpUser = value; break;
                case "--smtp-from": options.SmtpFrom = value; break;
                case "--replay-days":
                    if (!int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int days) || days is < 1 or > 3650)
                    { error = $"bad number of replay days '{value}' (1 to 3650)"; return options; }
                    options.ReplayDays = days;
                    break;
                default: error = $"unknown option {name}"; return options;
            }
        }
        options.SmtpPassword = Environment.GetEnvironmentVariable("DICEMARCH_SMTP_PASSWORD");
        if (options.Database == "postgres" && string.IsNullOrEmpty(options.DatabaseConnection))
            error = "--db postgres needs --db-connection";
        return options;
    }
}
