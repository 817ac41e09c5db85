namespace Sandbox.Core;

/// <summary>A game feature: registers its operations and may care about players leaving.</summary>
internal interface IFeature
{
    void Register(Dispatcher dispatcher);

    /// <summary>Gives a new account its starting share of this feature, inside the registration's transaction.</summary>
    void OnAccountCreated(Storage.DbScope db, long accountId)
    {
    }

    void OnDisconnected(Connection connection)
    {
    }

    /// <summary>Called once when the server stops; ends background work.</summary>
    Task StopAsync() => Task.CompletedTask;
}
