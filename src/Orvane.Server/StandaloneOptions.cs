using System.Globalization;
using System.Net;

namespace Orvane.Server.Launcher;

/// <summary>
/// The console program's options. A deployed server takes none: it listens on 6060 and 6061 and reads the
/// content folder beside it. Tests and local runs move the ports, the content and the run folder.
/// </summary>
internal sealed class StandaloneOptions
{
    public ServerStartOptions Start { get; } = new();

    /// <summary>A database client file (key=value lines) whose settings replace those of server.xml.</summary>
    public string? DatabaseClientFile { get; private set; }

    /// <summary>Where logs/log.txt is written; null is the program's folder.</summary>
    public string? RunFolder { get; private set; }

    /// <summary>The options, or null with <paramref name="error"/> set for an argument that is not one.</summary>
    public static StandaloneOptions? Parse(string[] args, out string? error)
    {
        var options = new StandaloneOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--udp-port" when TryPort(value, out int udp):
                    options.Start.UdpPort = udp;
                    i++;
                    break;
                case "--tcp-port" when TryPort(value, out int tcp):
                    options.Start.TcpPort = tcp;
                    i++;
                    break;
                case "--bind" when value != null && IPAddress.TryParse(value, out IPAddress? address):
                    options.Start.BindAddress = address;
                    i++;
                    break;
                case "--content" when value != null:
                    options.Start.ContentRoot = Path.GetFullPath(value);
                    i++;
                    break;
                case "--db-client-file" when value != null:
                    options.DatabaseClientFile = Path.GetFullPath(value);
                    i++;
                    break;
                case "--load-report-seconds" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int seconds) && seconds <= int.MaxValue / 1000:
                    options.Start.LoadReportIntervalMs = seconds * 1000;
                    i++;
                    break;
                case "--run-folder" when value != null:
                    options.RunFolder = Path.GetFullPath(value);
                    i++;
                    break;
                default:
                    error = "unknown or incomplete argument '" + args[i] + "'; known: --udp-port N --tcp-port N --bind IP --content DIR --db-client-file FILE --run-folder DIR --load-report-seconds N (0: no load lines)";
                    return null;
            }
        }

        return options;
    }

    private static bool TryPort(string? text, out int port) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out port) && port is >= 0 and <= 65535;
}
