/*
 * Turns command-line arguments into one immutable settings record that DevServer.StartAsync reads
 * once while it builds the server. Parse starts from the property defaults and walks the arguments
 * from left to right, replacing the record with a changed copy for each option it accepts. The
 * first bad argument ends the walk with a null result and a one-line error. Rules that involve two
 * options are checked after the walk, so the order of options does not matter to them. Code may
 * also build the record directly, in which case Parse's range checks do not run.
 */
using System.Globalization;

namespace Crowdrun.DevServer;

/// <summary>The command line of the local publisher server.</summary>
public sealed record DevServerOptions
{
    /// <summary>0 picks a free port.</summary>
    public int Port { get; init; } = 5080;
    /// <summary>The SQLite file; created when missing.</summary>
    public string DbPath { get; init; } = "devserver.db";
    /// <summary>Route (path without the leading "/", or "*") to fault mode.</summary>
    public IReadOnlyDictionary<string, FaultMode> Faults { get; init; } = new Dictionary<string, FaultMode>();
    /// <summary>
    /// Seconds, copied into the FaultTable at start. The range 0 to 3600 is enforced by Parse, not
    /// by this property.
    /// </summary>
    public double SlowSeconds { get; init; } = 3;
    /// <summary>
    /// 32 * 1024 * 1024 is 33554432, the number the usage text gives. It is the size of the whole
    /// reply, envelope included.
    /// </summary>
    public int HugeBytes { get; init; } = 32 * 1024 * 1024;
    /// <summary>Fixed server time for "tool/time" (Unix milliseconds); null follows the clock.</summary>
    public long? FixedTimeMs { get; init; }
    /// <summary>
    /// While true, StartAsync adds no console logger after clearing the providers, so the host
    /// prints nothing through logging; --verbose turns it false.
    /// </summary>
    public bool Quiet { get; init; } = true;
    /// <summary>The address to listen on; loopback unless told otherwise.</summary>
    public System.Net.IPAddress Host { get; init; } = System.Net.IPAddress.Loopback;
    /// <summary>Required for every dashboard page, edit and control route when <see cref="Host"/> is not loopback.</summary>
    public string? Token { get; init; }
    /// <summary>The BI tracker's app id and the key its batches are signed with.</summary>
    public string TrackerAppId { get; init; } = TrackerRoutes.DefaultAppId;
    /// <summary>
    /// StartAsync stores this under TrackerAppId in the server's TrackerApps table, so the two
    /// belong together as one entry.
    /// </summary>
    public string TrackerKey { get; init; } = TrackerRoutes.DefaultKey;
    /// <summary>Host names answered besides the loopback names and the bound address (a name the machine is reached by).</summary>
    public IReadOnlyList<string> AllowedHosts { get; init; } = [];
    /// <summary>How much of the request log is kept.</summary>
    public RequestLogLimits Log { get; init; } = new();
    /// <summary>
    /// Parse just sets this flag and reads on, so a bad option after --help still gives an error
    /// instead of the help.
    /// </summary>
    public bool Help { get; init; }

    /// <summary>
    /// The defaults, fault modes and limits in this text are written by hand. Change them together
    /// with the properties above, FaultMode and the checks in Parse.
    /// </summary>
    public const string Usage = """
        Usage: devserver [options]
          --port N              port (default 5080, 0 = any free port)
          --host ADDRESS        address to listen on (default 127.0.0.1); any other address needs --token
          --allow-host NAME     also answer requests for this Host name (repeatable), e.g. the address a
                                port forward or a container's host is reached by
          --token TEXT          the text every dashboard page, edit and dev/ route must carry (?token=, form
                                field token or header X-Dev-Token)
          --db FILE             SQLite database file (default devserver.db)
          --fault ROUTE=MODE    make a route fail; ROUTE is the path without "/" (e.g. mini/login/login) or *;
                                MODE is one of: none, status500, code500, garbage, slow, silent, drop,
                                huge, lostreply
          --slow-seconds S      delay of the slow mode (default 3)
          --huge-bytes N        body size of the huge mode (default 33554432)
          --time MS             answer tool/time with this Unix time in milliseconds
          --tracker-app ID      the BI tracker's app id (default crowdrun)
          --tracker-key KEY     the key tracker batches are signed with (default crowdrun-local-key)
          --log-rows N          newest requests kept in the request log (default 20000)
          --log-bytes N         bytes of headers and bodies kept in the request log (default 67108864)
          --log-body-bytes N    a longer request body is kept cut to N bytes, with its length (default 65536)
          --verbose             log every request to the console
          --help                show this text

        Host names: only loopback names (localhost, *.localhost, 127.x.x.x, ::1) and the --host address are
        answered, with --host 0.0.0.0 this machine's own addresses and name, and each --allow-host name; any
        other Host gets 400.
        Language: the privacy text, the licence line (isbn) and the real-name check's replies are English when the
        request's Accept-Language header puts an en* tag first, Chinese otherwise (also when the header is
        missing); the privacy text also takes ?lang=en|zh. The other replies are English in any case.
        Control routes: PUT dev/fault?route=&mode=, GET dev/requests?path=&after=ID&limit=N (oldest first,
        100 rows a page by default, 1000 at most), DELETE dev/requests, GET and PUT dev/config.
        """;

    /// <summary>
    /// Exactly one of the two results is set: options with a null error, or null with an error
    /// text. When an option is repeated the last one wins, except that --allow-host adds up and
    /// --fault adds up by route.
    /// </summary>
    public static DevServerOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new DevServerOptions();
        var faults = new Dictionary<string, FaultMode>(StringComparer.Ordinal);
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // Moves i onto the value, so the loop does not read it again as an option. At the end
            // of the list it returns null and leaves i alone, and each caller turns that null into
            // its own error.
            string? Value() => i + 1 < args.Count ? args[++i] : null;
            switch (a)
            {
                case "--help" or "-h":
                    o = o with { Help = true };
                    break;
                case "--verbose":
                    o = o with { Quiet = false };
                    break;
                case "--port":
                    // NumberStyles.None allows digits alone, so "-1" and "+80" fail to parse and
                    // only the upper bound needs a test.
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port > 65535)
                    { error = "--port needs a port number from 0 to 65535"; return null; }
                    o = o with { Port = port };
                    break;
                case "--db":
                    var db = Value();
                    if (string.IsNullOrWhiteSpace(db)) { error = "--db needs a file name"; return null; }
                    o = o with { DbPath = db };
                    break;
                case "--fault":
                    var rule = Value() ?? "";
                    // Splits at the last "=", so a route may contain one itself: "a=b=slow" gives
                    // route "a=b" and mode slow. An index of -1 (no "=") or 0 (no route) is
                    // refused.
                    var eq = rule.LastIndexOf('=');
                    if (eq <= 0 || !FaultModes.TryParse(rule[(eq + 1)..], out var mode))
                    { error = $"--fault needs ROUTE=MODE with MODE one of {string.Join(", ", FaultModes.Names)}"; return null; }
                    // The key loses its outer slashes, so "/mini/login/login=slow" and
                    // "mini/login/login=drop" share one entry and the later mode stays. A route of
                    // "/" becomes an empty key, which FaultTable.Set turns into "*".
                    faults[FaultTable.RouteKey(rule[..eq])] = mode;
                    break;
                case "--slow-seconds":
                    // Written as !(slow >= 0) because "NaN" parses as a double and every
                    // comparison with it is false; slow < 0 would let it through.
                    if (!double.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out var slow) || !(slow >= 0) || slow > 3600)
                    { error = "--slow-seconds needs a number from 0 to 3600"; return null; }
                    o = o with { SlowSeconds = slow };
                    break;
                case "--huge-bytes":
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var huge) || huge <= 0)
                    { error = "--huge-bytes needs a whole number above 0"; return null; }
                    o = o with { HugeBytes = huge };
                    break;
                case "--time":
                    if (!long.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var ms))
                    { error = "--time needs Unix milliseconds"; return null; }
                    o = o with { FixedTimeMs = ms };
                    break;
                case "--allow-host":
                    var name = Value();
                    // Refusing ":" keeps out "name:8080" and also IPv6 addresses; refusing "/"
                    // keeps out whole URLs.
                    if (string.IsNullOrWhiteSpace(name) || name.Any(c => c is ':' or '/' or ' ')) { error = "--allow-host needs a host name or address without a port"; return null; }
                    o = o with { AllowedHosts = [.. o.AllowedHosts, name] };
                    break;
                case "--host":
                    // Takes a literal address, with no name lookup, so "localhost" is refused.
                    // Whether the address needs a token is decided after the loop.
                    if (!System.Net.IPAddress.TryParse(Value(), out var host)) { error = "--host needs an IP address"; return null; }
                    o = o with { Host = host };
                    break;
                case "--token":
                    var token = Value();
                    if (string.IsNullOrWhiteSpace(token) || token.Length < 8) { error = "--token needs a text of at least 8 characters"; return null; }
                    o = o with { Token = token };
                    break;
                case "--log-rows" or "--log-bytes" or "--log-body-bytes":
                    // Row and body limits are cast to int below, so they must fit one: 3000000000
                    // is accepted for --log-bytes but refused for --log-rows.
                    if (!long.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var limit) || limit < 1 || (a != "--log-bytes" && limit > int.MaxValue))
                    { error = a + " needs a whole number above 0"; return null; }
                    // Copies o.Log rather than a new RequestLogLimits, so limits set by earlier
                    // options are kept.
                    o = o with
                    {
                        Log = a switch
                        {
                            "--log-rows" => o.Log with { MaxRows = (int)limit },
                            "--log-bytes" => o.Log with { MaxBytes = limit },
                            _ => o.Log with { BodyBytes = (int)limit },
                        },
                    };
                    break;
                case "--tracker-app" or "--tracker-key":
                    var text = Value();
                    if (string.IsNullOrWhiteSpace(text)) { error = a + " needs a text"; return null; }
                    o = a == "--tracker-app" ? o with { TrackerAppId = text } : o with { TrackerKey = text };
                    break;
                default:
                    error = $"unknown option '{a}' (try --help)";
                    return null;
            }
        }
        // Has to wait until all arguments are read, since --token may come after --host.
        // StartAsync makes the same check by throwing, which covers options built without Parse.
        if (!System.Net.IPAddress.IsLoopback(o.Host) && string.IsNullOrEmpty(o.Token))
        {
            error = $"--host {o.Host} is reachable from other machines: give a --token for the dashboard and its edits";
            return null;
        }
        // The faults were gathered in a local dictionary because the property is read-only, and
        // they join the record here.
        return o with { Faults = faults };
    }
}
