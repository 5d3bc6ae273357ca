using System.Diagnostics;
using MySqlConnector;
using Orvane.General.DB;

namespace Orvane.Tests.Database;

/// <summary>
/// A database of its own for one test class, on the MariaDB that scripts/db-start runs for this checkout:
/// a fresh schema named <c>orvane_t_&lt;label&gt;_&lt;random&gt;</c> with the whole schema file applied, dropped on
/// dispose. Test classes each take one (as a class fixture), so they run in parallel without sharing rows.
/// When the database is not running (a bare <c>dotnet test</c>), the first use starts it with the script.
/// </summary>
public sealed class TestDatabase : IDisposable
{
    private const string PREFIX = "orvane_t_";

    // Schemas of runs that died before dropping theirs are swept once per process, when hours old,
    // so the schemas of test runs going on beside this one are never touched.
    private const int FORGOTTEN_AFTER_HOURS = 6;

    private static readonly object _startLock = new();
    private static readonly HashSet<string> _sweptInstances = new();

    private TestDatabase(string instance, DatabaseSettings settings)
    {
        Instance = instance;
        Settings = settings;
        Name = settings.Catalog;
        Helper = new SQLHelper(settings);
        Facade = new SQLQueriesFacade(Helper);
    }

    /// <summary>The script instance serving this database ("mariadb" unless a test runs its own).</summary>
    public string Instance { get; }

    /// <summary>Settings pointing at this test's own schema.</summary>
    public DatabaseSettings Settings { get; }

    /// <summary>The schema name.</summary>
    public string Name { get; }

    /// <summary>A helper on this schema (not the process-wide one).</summary>
    public SQLHelper Helper { get; }

    private string? _harnessConnection;

    /// <summary>A facade on <see cref="Helper"/>.</summary>
    public SQLQueriesFacade Facade { get; }

    /// <summary>The checkout this test binary was built from.</summary>
    public static string Checkout =>
        LocalDatabase.FindCheckout(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no Orvane.slnx above " + AppContext.BaseDirectory);

    /// <summary>The schema file every database is made from.</summary>
    public static string SchemaFile => Path.Combine(Checkout, "scripts", "db", "schema.sql");

    /// <summary>A new schema of its own, labelled for whoever reads the server's database list.</summary>
    public static TestDatabase Create(string label, string instance = LocalDatabase.DEFAULT_INSTANCE)
    {
        DatabaseSettings server = ServerSettings(instance);
        string name = PREFIX + Sanitize(label) + "_" + Guid.NewGuid().ToString("N")[..8];
        using (var connection = new MySqlConnection(ResetOnOpen(server)))
        {
            connection.Open();
            lock (_startLock)
            {
                if (_sweptInstances.Add(instance))
                {
                    DropForgotten(connection);
                }
            }

            Run(connection, "CREATE DATABASE `" + name + "` CHARACTER SET utf8mb4 COLLATE utf8mb4_bin;");
        }

        var database = new TestDatabase(instance, server.WithCatalog(name));
        database.Execute(File.ReadAllText(SchemaFile));
        return database;
    }

    /// <summary>Settings of the running instance's application database, starting the instance when needed.</summary>
    public static DatabaseSettings ServerSettings(string instance = LocalDatabase.DEFAULT_INSTANCE)
    {
        lock (_startLock)
        {
            DatabaseSettings? settings = LocalDatabase.TryRead(LocalDatabase.ClientFilePath(Checkout, instance));
            if (settings != null && CanConnect(settings))
            {
                return settings;
            }

            RunScript("db-start", instance);
            return LocalDatabase.TryRead(LocalDatabase.ClientFilePath(Checkout, instance))
                ?? throw new InvalidOperationException("scripts/db-start wrote no settings for " + instance);
        }
    }

    /// <summary>Runs scripts/db-start or scripts/db-stop for an instance and waits for it.</summary>
    public static void RunScript(string script, string instance)
    {
        var info = new ProcessStartInfo("bash", Path.Combine(Checkout, "scripts", script))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.Environment["ORVANE_DB_INSTANCE"] = instance;
        using Process process = Process.Start(info) ?? throw new InvalidOperationException("could not run " + script);
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(180_000))
        {
            throw new TimeoutException(script + " took over 180 s");
        }

        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException(script + " failed: " + output.Result + errors.Result);
        }
    }

    /// <summary>
    /// Stops this database's server process (SIGSTOP) for <paramref name="pause"/>, then lets it go on (SIGCONT): a
    /// database that stalls. Only for an instance of the test's own, never the shared one.
    /// </summary>
    public void Pause(TimeSpan pause) => Pause(pause, null, pause);

    /// <summary>
    /// As <see cref="Pause(TimeSpan)"/>, for at least <paramref name="atLeast"/> and then until <paramref name="until"/>
    /// is set (what the pause is there to bring about has happened), at most <paramref name="atMost"/> in all.
    /// </summary>
    public void Pause(TimeSpan atLeast, WaitHandle? until, TimeSpan atMost)
    {
        if (Instance == LocalDatabase.DEFAULT_INSTANCE)
        {
            throw new InvalidOperationException("pausing the shared instance would stall every other test");
        }

        string pidFile = Path.Combine(Path.GetDirectoryName(LocalDatabase.ClientFilePath(Checkout, Instance))!, "mariadbd.pid");
        int pid = int.Parse(File.ReadAllText(pidFile).Trim(), System.Globalization.CultureInfo.InvariantCulture);
        Signal("STOP", pid);
        var watch = Stopwatch.StartNew();
        try
        {
            // The outage itself: the database is away for this long whatever happens meanwhile.
            Thread.Sleep(atLeast);
            TimeSpan left = atMost - watch.Elapsed;
            if (until != null && left > TimeSpan.Zero)
            {
                until.WaitOne(left);
            }
        }
        finally
        {
            Signal("CONT", pid);
        }
    }

    /// <summary>
    /// Runs <paramref name="sql"/> as the instance's administrator (over its socket, as scripts/db-start does): what the
    /// application account may not, such as a server-wide setting. Only for an instance of the test's own, never the
    /// shared one, and that instance is stopped afterwards, which forgets such settings.
    /// </summary>
    public void Administer(string sql)
    {
        if (Instance == LocalDatabase.DEFAULT_INSTANCE)
        {
            throw new InvalidOperationException("a server-wide setting on the shared instance would change every other test");
        }

        var info = new ProcessStartInfo("bash")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("-c");
        info.ArgumentList.Add("set -e; source \"$1\"; resolve_instance_dir; set_paths; admin_sql");
        info.ArgumentList.Add("administer");
        info.ArgumentList.Add(Path.Combine(Checkout, "scripts", "db", "lib.sh"));
        info.Environment["ORVANE_DB_INSTANCE"] = Instance;
        using Process process = Process.Start(info) ?? throw new InvalidOperationException("could not run the administrator's client");
        process.StandardInput.WriteLine(sql);
        process.StandardInput.Close();
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(60_000))
        {
            throw new TimeoutException("the administrator's statement took over 60 s");
        }

        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException("the administrator's statement failed: " + output.Result + errors.Result);
        }
    }

    /// <summary>
    /// Holds an instance for one test run until disposed: two runs of one checkout that stop or pause the same
    /// instance would disturb each other, so the second waits (up to five minutes).
    /// </summary>
    public static IDisposable TakeInstance(string instance)
    {
        string path = Path.Combine(Checkout, ".run", instance + ".tests.lock");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var watch = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (watch.Elapsed < TimeSpan.FromMinutes(5))
            {
                Thread.Sleep(200);
            }
        }
    }

    /// <summary>Writes the settings as a client file (mode 600), the form the server program's --db-client-file reads.</summary>
    public static void WriteClientFile(DatabaseSettings settings, string path)
    {
        File.WriteAllLines(path, new[]
        {
            "host=" + settings.Host, "port=" + settings.Port, "user=" + settings.User,
            "password=" + settings.Password, "database=" + settings.Catalog,
        });
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
    }

    /// <summary>Runs statements synchronously (test set-up); returns the rows changed.</summary>
    public int Execute(string sql, params SqlParam[] parameters)
    {
        using MySqlConnection connection = Open();
        using MySqlCommand command = Command(connection, sql, parameters);
        return command.ExecuteNonQuery();
    }

    /// <summary>The first column of the first row, or null.</summary>
    public object? Scalar(string sql, params SqlParam[] parameters)
    {
        using MySqlConnection connection = Open();
        using MySqlCommand command = Command(connection, sql, parameters);
        object? value = command.ExecuteScalar();
        return value is DBNull ? null : value;
    }

    /// <summary>An open connection of the harness's own, for a test that holds a transaction and its locks itself.</summary>
    public MySqlConnection Connect() => Open();

    /// <summary>Every row, each as its column values (DBNull as null).</summary>
    public List<object?[]> Rows(string sql, params SqlParam[] parameters)
    {
        using MySqlConnection connection = Open();
        using MySqlCommand command = Command(connection, sql, parameters);
        using MySqlDataReader reader = command.ExecuteReader();
        var rows = new List<object?[]>();
        while (reader.Read())
        {
            var row = new object?[reader.FieldCount];
            for (int i = 0; i < row.Length; i++)
            {
                row[i] = reader.IsDBNull(i) ? null : reader.GetValue(i);
            }

            rows.Add(row);
        }

        return rows;
    }

    public void Dispose()
    {
        Helper.WaitForQueries(TimeSpan.FromSeconds(10));
        try
        {
            using var connection = new MySqlConnection(ResetOnOpen(Settings.WithCatalog(string.Empty)));
            connection.Open();
            Run(connection, "DROP DATABASE IF EXISTS `" + Name + "`;");
        }
        catch (MySqlException)
        {
            // The instance may be down at the end of an outage test; the schema stays and harms nobody.
        }
    }

    // The harness's own reads and writes reset their pooled connection on every open, so a test that stops and
    // restarts the database meets no connection of this pool left over from before (nor does the next test class on
    // the same instance, whose schema is made on the instance's own database); the code under test uses Settings as
    // the server does.
    private MySqlConnection Open()
    {
        _harnessConnection ??= ResetOnOpen(Settings);
        var connection = new MySqlConnection(_harnessConnection);
        connection.Open();
        return connection;
    }

    private static string ResetOnOpen(DatabaseSettings settings) =>
        new MySqlConnectionStringBuilder(ConnectionBuilder.GetMysqlConnection(settings)) { ConnectionReset = true }.ConnectionString;

    private static MySqlCommand Command(MySqlConnection connection, string sql, SqlParam[] parameters)
    {
        var command = new MySqlCommand(sql, connection);
        foreach (SqlParam parameter in parameters)
        {
            command.Parameters.AddWithValue(parameter.Name, parameter.Value ?? DBNull.Value);
        }

        return command;
    }

    private static void Run(MySqlConnection connection, string sql)
    {
        using var command = new MySqlCommand(sql, connection);
        command.ExecuteNonQuery();
    }

    private static void DropForgotten(MySqlConnection connection)
    {
        var names = new List<string>();
        using (var list = new MySqlCommand("SELECT SCHEMA_NAME FROM information_schema.SCHEMATA WHERE SCHEMA_NAME LIKE 'orvane\\_t\\_%';", connection))
        using (MySqlDataReader reader = list.ExecuteReader())
        {
            while (reader.Read())
            {
                names.Add(reader.GetString(0));
            }
        }

        foreach (string name in names)
        {
            try
            {
                using var age = new MySqlCommand(
                    "SELECT COALESCE(MIN(APPLIED_AT) < NOW() - INTERVAL " + FORGOTTEN_AFTER_HOURS + " HOUR, 0) FROM `" + name + "`.SCHEMA_VERSION;", connection);
                if (Convert.ToInt64(age.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) == 1)
                {
                    Run(connection, "DROP DATABASE IF EXISTS `" + name + "`;");
                }
            }
            catch (MySqlException)
            {
                // Being created or dropped by another run right now: not ours to judge.
            }
        }
    }

    private static void Signal(string signal, int pid)
    {
        using Process kill = Process.Start("kill", new[] { "-" + signal, pid.ToString(System.Globalization.CultureInfo.InvariantCulture) })
            ?? throw new InvalidOperationException("kill did not start");
        kill.WaitForExit();
        if (kill.ExitCode != 0)
        {
            throw new InvalidOperationException("kill -" + signal + " " + pid + " failed");
        }
    }

    private static bool CanConnect(DatabaseSettings settings)
    {
        try
        {
            using var connection = new MySqlConnection(ResetOnOpen(settings.WithTimeouts(3, 5)));
            connection.Open();
            return true;
        }
        catch (MySqlException)
        {
            return false;
        }
    }

    private static string Sanitize(string label)
    {
        var chars = new List<char>();
        foreach (char c in label.ToLowerInvariant())
        {
            if (chars.Count >= 24)
            {
                break;
            }

            chars.Add(c is >= 'a' and <= 'z' or >= '0' and <= '9' ? c : '_');
        }

        return new string(chars.ToArray());
    }
}
