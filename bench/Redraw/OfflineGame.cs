using Engine;
using Game;
using TestKit;

namespace Redraw;

/// <summary>
/// The real main scene with no server: an empty replay stands in for the connection, so the
/// handlers' own requests go nowhere and nothing waits on a socket.
/// </summary>
internal sealed class OfflineGame
{
    public OfflineGame()
    {
        globe.Reset();
        var config = new GameConfig
        {
            Replay = new Recording(new RecordingHeader { TickHz = 50, Seed = 1, Started = DateTimeOffset.UnixEpoch }, []),
        };
        var sprites = GameFiles.Sprites();
        Player = TestPlayer.Create(GameFiles.Scenes(config, sprites), sprites: sprites);
        Player.StartScene(GameBehaviours.MainScene);
        C = Player.CurrentScene!.FindBehaviour<denglu>()!;
    }

    public Player Player { get; }

    public denglu C { get; }
}
