using Sandbox.Core;
using Sandbox.Storage;

namespace Sandbox.Features.Accounts;

/// <summary>
/// Registration, login, re-login, the heartbeat and the three account changes. Every password
/// hash is made on the password workers and awaited: the connection's next request waits for
/// it, nobody else's does.
/// </summary>
internal sealed class AccountFeature : IFeature
{
    public const string DuplicateAccount = "账号重复啦";
    public const string WrongLogin = "账号或密码错误";
    public const string Busy = "登录的人太多了,请稍后再试";
    private const int MaxAccountLength = 20;
    private const int MaxDisplayNameLength = 12;
    private const int MaxPasswordLength = 64;

    private readonly Database _database;
    private readonly SessionStore _sessions;
    private readonly AccountStore _store;
    private readonly IReadOnlyList<IAccountSeed> _seeds;
    private readonly int _passwordIterations;
    // Checked against when the account does not exist, so a wrong name costs the same as a wrong password.
    private readonly PasswordHash _decoy;
    private readonly PasswordWorkers _workers;
    private readonly LoginThrottle _throttle;

    /// <param name="seeds">Every feature's share of a new account, given in this order.</param>
    public AccountFeature(Database database, SessionStore sessions, SandboxOptions options, AccountStore store, IReadOnlyList<IAccountSeed> seeds)
    {
        _database = database;
        _sessions = sessions;
        _store = store;
        _seeds = seeds;
        _passwordIterations = options.PasswordIterations;
        _decoy = PasswordHash.Create("decoy", _passwordIterations);
        _workers = new PasswordWorkers(options.PasswordWorkers, options.PasswordQueue);
        _throttle = new LoginThrottle(options);
    }

    public Task StopAsync()
    {
        _workers.Dispose();
        return Task.CompletedTask;
    }

    public string Name => "accounts";

    public IReadOnlyList<string> SchemaSteps => AccountSchema.Steps;

    public void Register(Dispatcher dispatcher)
    {
        dispatcher.RegisterPublic("zhuce", 2, Zhuce);
        dispatcher.RegisterPublic("login", 2, Login);
        // The automatic re-login after a lost connection; answered as a login so the client
        // takes the fresh token pair and asks for its bag and battles again.
        dispatcher.RegisterPublic("login2", 2, Login);
        dispatcher.Register("xintiao", 0, _ => { });
        dispatcher.Register("change_name", 1, ChangeName);
        dispatcher.Register("change_mima", 1, ChangeMima);
        dispatcher.Register("change_zhanghao", 1, ChangeZhanghao);
    }

    private async ValueTask Zhuce(Request r)
    {
        var mima = r.Arguments[1];
        if (ValidAccount(r, r.Arguments[0]) is not { } zhanghao || !ValidPassword(r, mima))
            return;
        if (_database.Run(db => _store.NameTaken(db, zhanghao)))
        {
            r.Notice(DuplicateAccount);
            return;
        }
        // Hashing is the slow part; it stays outside the database lock.
        if (await Hashed(r, () => PasswordHash.Create(mima, _passwordIterations)).ConfigureAwait(false) is not { } hash)
            return;
        var created = _database.Run(db =>
        {
            var id = _store.Create(db, zhanghao, hash);
            if (id is { } accountId)
            {
                foreach (var seed in _seeds)
                    seed.SeedNewAccount(db, accountId);
            }
            return id is not null;
        });
        r.Reply(created ? "zhuce" : Notices.Of(DuplicateAccount));
    }

    private async ValueTask Login(Request r)
    {
        var (zhanghao, mima) = (r.Arguments[0], r.Arguments[1]);
        var (name, address) = (Folding.Fold(zhanghao), r.Connection.Address.ToString());
        if (_throttle.Refusal(name, address) is { } seconds)
        {
            r.Notice($"登录失败次数太多,请{Wire.Int(seconds)}秒后再试");
            return;
        }
        if (!AccountNames.PasswordAllowed(mima, MaxPasswordLength))
        {
            _throttle.Failed(name, address);
            r.Notice(WrongLogin);
            return;
        }
        var account = _database.Run(db => Find(db, zhanghao));
        var against = account?.Password ?? _decoy;
        if (await Hashed(r, () => (bool?)against.Matches(mima)).ConfigureAwait(false) is not { } matches)
            return;
        if (account is null || !matches)
        {
            _throttle.Failed(name, address);
            r.Notice(WrongLogin);
            return;
        }
        _throttle.Succeeded(name);
        var session = _sessions.Open(account.Id);
        _sessions.Attach(r.Connection, session);
        r.Reply($"login|{session.Sjs}|{session.Szzz}|{account.DisplayName}");
    }

    // The hash made on a password worker, or null (after a notice) when they are all taken.
    private async Task<T?> Hashed<T>(Request r, Func<T> work)
    {
        if (_workers.TryRun(work) is { } running)
            return await running.ConfigureAwait(false);
        r.Notice(Busy);
        return default;
    }

    // An account is found by its folded name; one stored before names were folded is still found as it was typed.
    private Account? Find(DbScope db, string typed)
    {
        var folded = Folding.Fold(typed);
        return _store.FindByName(db, folded) ?? (folded == typed ? null : _store.FindByName(db, typed));
    }

    private void ChangeName(Request r)
    {
        if (AccountNames.Canonical(r.Arguments[0], MaxDisplayNameLength) is not { } name)
        {
            r.Notice($"名字只能是1到{MaxDisplayNameLength}个字,不能全是空格,不能含有[ ]或看不见的字符");
            return;
        }
        _database.Run(db => _store.SetDisplayName(db, r.AccountId, name));
        r.Reply("change_name");
    }

    private async ValueTask ChangeMima(Request r)
    {
        var mima = r.Arguments[0];
        if (!ValidPassword(r, mima))
            return;
        if (await Hashed(r, () => PasswordHash.Create(mima, _passwordIterations)).ConfigureAwait(false) is not { } hash)
            return;
        _database.Run(db => _store.SetPassword(db, r.AccountId, hash));
        r.Reply("change_mima");
    }

    private void ChangeZhanghao(Request r)
    {
        if (ValidAccount(r, r.Arguments[0]) is not { } zhanghao)
            return;
        var renamed = _database.Run(db => _store.Rename(db, r.AccountId, zhanghao));
        r.Reply(renamed ? "change_zhanghao" : Notices.Of(DuplicateAccount));
    }

    // Account names double as the first display name, which travels inside battle lineups.
    // The name in its stored form, or null (after a notice) when it may not be one.
    private static string? ValidAccount(Request r, string typed)
    {
        if (AccountNames.Canonical(typed, MaxAccountLength) is { } zhanghao)
            return zhanghao;
        r.Notice($"账号只能是1到{MaxAccountLength}个字,不能全是空格,不能含有[ ]或看不见的字符");
        return null;
    }

    private static bool ValidPassword(Request r, string mima)
    {
        if (AccountNames.PasswordAllowed(mima, MaxPasswordLength))
            return true;
        r.Notice($"密码只能是1到{MaxPasswordLength}个字,不能含有控制字符");
        return false;
    }
}
