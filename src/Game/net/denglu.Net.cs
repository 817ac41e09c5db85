namespace Game;

// Connection, framing, message pump and dispatch.
public partial class denglu
{
    /// <summary>Opens a connection to the selected region's port and starts the receive thread.</summary>
    public void ConnectToServer() => throw new NotImplementedException();

    /// <summary>Reconnects to the reconnect port and sends the re-login request.</summary>
    public void ConnectToServer2() => throw new NotImplementedException();

    /// <summary>Sends one request (";" is appended here); on a dead connection reconnects instead.</summary>
    public void SendMessage(string message) => throw new NotImplementedException(message);

    /// <summary>Registers the handler of one inbound message kind.</summary>
    internal void On(string kind, Action<string[]> handler) => throw new NotImplementedException(kind);

    /// <summary>Stops the receive thread and closes the connection, if any.</summary>
    public void CloseConnection() => throw new NotImplementedException();
}
