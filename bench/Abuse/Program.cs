/*
 * Builds the command line of the benchmark: four subcommands, each tying its options to the
 * RunAsync of one scenario, which writes its report to the console. Option objects are shared
 * where two commands take the same setting, and each action reads its values from the parse
 * result. The number a scenario returns becomes the exit code.
 */
using System.CommandLine;
using Abuse;

// Attacks on the client and the sandbox as a hostile peer would make them, each against a built
// dll run as its own process, so an older build can be measured the same way. Loopback only.
var clientDll = new Option<string>("--client")
{
    Description = "The client's Desktop.dll",
    DefaultValueFactory = _ => "src/Desktop/bin/Release/net10.0/Desktop.dll",
};
// The default is a relative path, which Child.Start resolves against the current directory, so it
// only works when run from the folder that holds src.
var sandboxDll = new Option<string>("--sandbox")
{
    Description = "The sandbox's Sandbox.dll",
    DefaultValueFactory = _ => "src/Sandbox/bin/Release/net10.0/Sandbox.dll",
};
// Each occurrence takes one value, so a sandbox setting and its value need two. They are placed
// after the arguments the scenario passes itself.
var sandboxArgs = new Option<string[]>("--sandbox-arg")
{
    Description = "An extra argument for the sandbox (repeat it)",
    DefaultValueFactory = _ => [],
    AllowMultipleArgumentsPerToken = false,
};

// At 64 bytes a message, the default comes to 1100 × 16,384 = 18,022,400 messages.
var mib = new Option<int>("--mib") { Description = "MiB to send", DefaultValueFactory = _ => 1100 };
var flood = new Command("inbound-flood", "Flood the client with messages while it does not tick") { clientDll, mib };
flood.SetAction((r, _) => InboundFlood.RunAsync(r.GetValue(clientDll)!, r.GetValue(mib), Console.Out));

// Shares its name with the password flood's option but is a separate object, since the defaults
// differ (20 and 15). They don't clash because they belong to different commands.
var hangSeconds = new Option<int>("--seconds") { Description = "How long to tick", DefaultValueFactory = _ => 20 };
var hang = new Command("hanging-server", "Log the client in, drop it, then answer no connect") { clientDll, hangSeconds };
hang.SetAction((r, _) => HangingServer.RunAsync(r.GetValue(clientDll)!, r.GetValue(hangSeconds), Console.Out));

var count = new Option<int>("--count") { Description = "Connections", DefaultValueFactory = _ => 8000 };
// Zero skips this step, as it does for the drip; with both at zero the connections stay silent.
// With both set, the block goes out first.
var unfinished = new Option<int>("--unfinished-kib") { Description = "KiB of an unterminated request each sends", DefaultValueFactory = _ => 0 };
var drip = new Option<int>("--drip-seconds") { Description = "Send one byte a second for this long", DefaultValueFactory = _ => 0 };
var idle = new Command("idle-sockets", "Hold many connections that never log in") { sandboxDll, sandboxArgs, count, unfinished, drip };
idle.SetAction((r, _) => IdleSockets.RunAsync(r.GetValue(sandboxDll)!, r.GetValue(count), r.GetValue(unfinished), r.GetValue(drip),
    r.GetValue(sandboxArgs)!, Console.Out));

var flooders = new Option<int>("--connections") { Description = "Flooding connections", DefaultValueFactory = _ => 64 };
// With the defaults, up to 64 × 16 = 1024 logins can be waiting for an answer at once.
var pipeline = new Option<int>("--pipeline") { Description = "Logins each connection sends before reading the answers", DefaultValueFactory = _ => 16 };
var floodSeconds = new Option<int>("--seconds") { Description = "How long to flood", DefaultValueFactory = _ => 15 };
var passwords = new Command("password-flood", "Wrong logins as fast as they are answered, while one player watches his battles")
{
    sandboxDll, sandboxArgs, flooders, pipeline, floodSeconds,
};
passwords.SetAction((r, _) => PasswordFlood.RunAsync(r.GetValue(sandboxDll)!, r.GetValue(flooders), r.GetValue(pipeline), r.GetValue(floodSeconds),
    r.GetValue(sandboxArgs)!, Console.Out));

var root = new RootCommand("Attacks on the client and the sandbox server, measured from outside") { flood, hang, idle, passwords };
return await root.Parse(args).InvokeAsync();
