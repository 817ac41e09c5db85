namespace Sandbox.Core;

/// <summary>One request as a handler sees it: the arguments without the operation and the token pair.</summary>
internal sealed class Request(Connection connection, string operation, string[] arguments, Session? session)
{
    public Connection Connection { get; } = connection;

    public string Operation { get; } = operation;

    public IReadOnlyList<string> Arguments { get; } = arguments;

    /// <summary>The checked session; only operations registered as public see none.</summary>
    public Session Session => session ?? throw new InvalidOperationException(Operation + " is not a logged-in operation");

    public long AccountId => Session.AccountId;

    public void Reply(string message) => Connection.Send(message);

    public void Notice(string text) => Connection.Send(Notices.Of(text));

    /// <summary>Argument <paramref name="index"/> as an integer, or null when it is not one.</summary>
    public long? Integer(int index) =>
        long.TryParse(Arguments[index], System.Globalization.NumberStyles.AllowLeadingSign,
            System.Globalization.CultureInfo.InvariantCulture, out var value) ? value : null;
}

/// <summary>The "xinxi" notice and the texts the core uses for it.</summary>
internal static class Notices
{
    public const string NotLoggedIn = "登录已失效,请重新登录";
    public const string Malformed = "请求格式不对";
    public const string ServerFault = "服务器出错了,请稍后再试";

    public static string Of(string text) => "xinxi|" + text;
}
