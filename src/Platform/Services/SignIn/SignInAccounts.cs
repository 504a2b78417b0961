using System.Globalization;
using System.Security.Cryptography;
using Engine;

namespace Platform.Services;

/// <summary>An account of one of the sign-in providers ("google", "facebook").</summary>
public sealed record SignInAccount(string Provider, string Id, string Name);

/// <summary>What the player chose in the account chooser.</summary>
public sealed record AccountChoice(SignInAccount? Account, bool NewAccount)
{
    public static readonly AccountChoice Cancel = new(null, false);
    public static readonly AccountChoice New = new(null, true);
    public static AccountChoice Pick(SignInAccount account) => new(account, false);
    public bool Cancelled => Account == null && !NewAccount;
}

/// <summary>Shows the accounts of a provider and answers the player's choice (the game draws it).</summary>
public interface IAccountChooser
{
    Task<AccountChoice> Choose(string provider, IReadOnlyList<SignInAccount> accounts, CancellationToken cancel);
}

/// <summary>A sign-in the player cancelled or that failed.</summary>
public sealed class SignInException : Exception
{
    public SignInException(string message) : base(message) { }
}

/// <summary>
/// The accounts the sign-in stand-ins know, kept in the cloud database's file beside the tree, so
/// two data folders sharing one database share their accounts: each provider's accounts, the tokens
/// they were given (random, with an end time), and the backend user each account signs in as.
/// </summary>
public sealed class SignInAccounts : IDisposable
{
    /// <summary>How long a token stays good, in seconds of wall time.</summary>
    public const long TokenLifetimeSeconds = 3600;

    static SignInAccounts? _current;
    static IAccountChooser? _chooser;
    static readonly object Gate = new();

    static SignInAccounts() => Runtime.RegisterStaticReset(() =>
    {
        lock (Gate)
        {
            _current?.Dispose();
            _current = null;
            _chooser = null;
        }
    });

    /// <summary>The accounts of <see cref="CloudBackend.DatabaseFile"/>, opened on first use.</summary>
    public static SignInAccounts Current
    {
        get
        {
            lock (Gate) return _current ??= new SignInAccounts(CloudBackend.DatabaseFile);
        }
    }

    /// <summary>Who shows the chooser; without one every sign-in is cancelled.</summary>
    public static IAccountChooser? Chooser
    {
        get { lock (Gate) return _chooser; }
        set { lock (Gate) _chooser = value; }
    }

    readonly JsonTreeStore _file;

    public SignInAccounts(string databaseFile)
    {
        _file = new JsonTreeStore(databaseFile);
        _file.InTransaction((db, tx) =>
        {
            using var cmd = db.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText =
                "CREATE TABLE IF NOT EXISTS accounts (provider TEXT NOT NULL, id TEXT NOT NULL, name TEXT NOT NULL, backend_uid TEXT NOT NULL, PRIMARY KEY (provider, id)) WITHOUT ROWID;" +
                "CREATE TABLE IF NOT EXISTS tokens (token TEXT PRIMARY KEY NOT NULL, provider TEXT NOT NULL, account TEXT NOT NULL, expires INTEGER NOT NULL) WITHOUT ROWID;";
            return cmd.ExecuteNonQuery();
        });
    }

    public IReadOnlyList<SignInAccount> List(string provider) => _file.InTransaction((db, tx) =>
    {
        using var cmd = db.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "SELECT id, name FROM accounts WHERE provider = $p ORDER BY name, id;";
        cmd.Parameters.AddWithValue("$p", provider);
        var list = new List<SignInAccount>();
        using var r = cmd.ExecuteReader();
        while (r.Read()) list.Add(new SignInAccount(provider, r.GetString(0), r.GetString(1)));
        return (IReadOnlyList<SignInAccount>)list;
    });

    /// <summary>A new account of the provider, with a new backend user.</summary>
    public SignInAccount Create(string provider) => _file.InTransaction((db, tx) =>
    {
        using var count = db.CreateCommand();
        count.Transaction = tx;
        count.CommandText = "SELECT COUNT(*) FROM accounts WHERE provider = $p;";
        count.Parameters.AddWithValue("$p", provider);
        long n = (long)count.ExecuteScalar()! + 1;
        var account = new SignInAccount(provider, provider[0] + "-" + RandomText(10),
            char.ToUpperInvariant(provider[0]) + provider[1..] + " player " + n.ToString(CultureInfo.InvariantCulture));
        using var insert = db.CreateCommand();
        insert.Transaction = tx;
        insert.CommandText = "INSERT INTO accounts (provider, id, name, backend_uid) VALUES ($p, $i, $n, $u);";
        insert.Parameters.AddWithValue("$p", provider);
        insert.Parameters.AddWithValue("$i", account.Id);
        insert.Parameters.AddWithValue("$n", account.Name);
        insert.Parameters.AddWithValue("$u", RandomText(28));
        insert.ExecuteNonQuery();
        return account;
    });

    /// <summary>A fresh token for the account, good for <see cref="TokenLifetimeSeconds"/>.</summary>
    public string IssueToken(SignInAccount account) => _file.InTransaction((db, tx) =>
    {
        var token = RandomText(40);
        using var cmd = db.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "INSERT INTO tokens (token, provider, account, expires) VALUES ($t, $p, $a, $e);";
        cmd.Parameters.AddWithValue("$t", token);
        cmd.Parameters.AddWithValue("$p", account.Provider);
        cmd.Parameters.AddWithValue("$a", account.Id);
        cmd.Parameters.AddWithValue("$e", WallTime.UnixSeconds + TokenLifetimeSeconds);
        cmd.ExecuteNonQuery();
        return token;
    });

    /// <summary>The account a token was given to, when the token is the provider's and has not run out; else null.</summary>
    public SignInAccount? CheckToken(string provider, string? token)
    {
        if (string.IsNullOrEmpty(token)) return null;
        return _file.InTransaction((db, tx) =>
        {
            using var cmd = db.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = "SELECT a.id, a.name FROM tokens t JOIN accounts a ON a.provider = t.provider AND a.id = t.account " +
                              "WHERE t.token = $t AND t.provider = $p AND t.expires > $now;";
            cmd.Parameters.AddWithValue("$t", token);
            cmd.Parameters.AddWithValue("$p", provider);
            cmd.Parameters.AddWithValue("$now", WallTime.UnixSeconds);
            using var r = cmd.ExecuteReader();
            return r.Read() ? new SignInAccount(provider, r.GetString(0), r.GetString(1)) : null;
        });
    }

    /// <summary>The backend user an account signs in as (one per account, whichever device signs in).</summary>
    public string BackendUserOf(SignInAccount account) => _file.InTransaction((db, tx) =>
    {
        using var cmd = db.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "SELECT backend_uid FROM accounts WHERE provider = $p AND id = $i;";
        cmd.Parameters.AddWithValue("$p", account.Provider);
        cmd.Parameters.AddWithValue("$i", account.Id);
        return cmd.ExecuteScalar() as string ?? throw new SignInException("no such account");
    });

    /// <summary>Letters and digits from the system's cryptographic source: tokens must not be guessable.</summary>
    static string RandomText(int length)
    {
        const string chars = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";
        var c = new char[length];
        for (int i = 0; i < length; i++) c[i] = chars[RandomNumberGenerator.GetInt32(chars.Length)];
        return new string(c);
    }

    public void Dispose() => _file.Dispose();
}
