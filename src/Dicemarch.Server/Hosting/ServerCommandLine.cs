using Dicemarch.Server.Cluster;

namespace Dicemarch.Server.Hosting;

/// <summary>Reads the standalone server's command line.</summary>
public static class ServerCommandLine
{
    public const string Usage = "usage: Dicemarch.Server [--urls http://127.0.0.1:5080] [--data DIR] [--db sqlite|postgres] [--db-connection STRING] [--db-wait SECONDS] [--public-url URL] [--smtp-host HOST] [--smtp-port N] [--smtp-user USER] [--smtp-from ADDRESS] [--replay-days DAYS] [--advert-rewards-per-hour N] [--cluster none|redis --cluster-connection HOST:PORT [--silo-port N] [--gateway-port N] [--cluster-address IP] [--cluster-id ID]] (SMTP password from DICEMARCH_SMTP_PASSWORD, coin cheat phrase from DICEMARCH_COIN_CHEAT_PHRASE, store signing key from DICEMARCH_STORE_SIGNING_KEY)";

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
                case "--advert-rewards-per-hour":
                    if (!int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int adverts) || adverts > 1000)
                    { error = $"bad number of advert rewards per hour '{value}' (0 to 1000)"; return options; }
                    options.AdvertRewardsPerHour = adverts;
                    break;
                case "--cluster":
                    if (value is not ("none" or "redis")) { error = $"unknown cluster '{value}'"; return options; }
                    options.Cluster = value == "redis" ? ClusterMode.Redis : ClusterMode.None;
                    break;
                case "--cluster-connection": options.ClusterConnection = value; break;
                case "--silo-port":
                case "--gateway-port":
                    if (!int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int clusterPort) || clusterPort > 65535)
                    { error = $"bad port '{value}' after {name} (0 takes a free one)"; return options; }
                    if (name == "--silo-port") options.SiloPort = clusterPort;
                    else options.GatewayPort = clusterPort;
                    break;
                case "--cluster-address":
                    if (!System.Net.IPAddress.TryParse(value, out _)) { error = $"bad cluster address '{value}' (an IP address)"; return options; }
                    options.ClusterAddress = value;
                    break;
                case "--cluster-id":
                    if (value.Length is 0 or > 64 || !value.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
                    { error = $"bad cluster id '{value}' (1 to 64 letters, digits, - or _)"; return options; }
                    options.ClusterId = value;
                    break;
                default: error = $"unknown option {name}"; return options;
            }
        }
        options.SmtpPassword = Environment.GetEnvironmentVariable("DICEMARCH_SMTP_PASSWORD");
        options.CoinCheatPhrase = NullIfEmpty(Environment.GetEnvironmentVariable("DICEMARCH_COIN_CHEAT_PHRASE"));
        options.StoreSigningKey = NullIfEmpty(Environment.GetEnvironmentVariable("DICEMARCH_STORE_SIGNING_KEY"));
        error = ClusterSetup.Check(options);
        if (options.Database == "postgres" && string.IsNullOrEmpty(options.DatabaseConnection))
            error = "--db postgres needs --db-connection";
        return options;
    }

    private static string? NullIfEmpty(string? value) => string.IsNullOrEmpty(value) ? null : value;
}
