using Sandbox.Storage;

namespace Sandbox.Features.Accounts;

/// <summary>
/// A feature's share of what a new account starts with. Runs inside the registration's
/// transaction, so an account never exists without its starting share. Stores only: the client is
/// told nothing, it asks for its lists after logging in.
/// </summary>
internal interface IAccountSeed
{
    void SeedNewAccount(DbScope db, long accountId);
}
