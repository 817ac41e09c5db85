using Engine.Nodes;
using Engine.Scenes;
using Engine.Widgets;

namespace Game;

/// <summary>
/// The main scene's controller: the connection, the dispatcher, every panel and one method per
/// player action. Each feature folder holds a part of this class with its actions, handlers and
/// the registration of its message kinds.
/// </summary>
public partial class denglu : Behaviour
{
    // Widget arrays, filled by the scene file; no code writes them.
    [Slots(59)] public Label[] arry_text = [];
    [Slots(83)] public Button[] arry_button2 = [];
    [Slots(116)] public Button[] arry_button = [];
    [Slots(22)] public InputField[] InputField = [];
    [Slots(25)] public Image[] arry_image = [];
    [Slots(3)] public Toggle[] arry_toggle = [];
    [Slots(20)] public Container[] fuqinC_sz = [];

    /// <summary>The exception report screen.</summary>
    public Button endbutton = null!;

    public denglu(GameConfig config)
    {
        Config = config ?? throw new ArgumentNullException(nameof(config));
        RegisterHandlers();
    }

    public GameConfig Config { get; }

    // Earliest step: the error reporter and the main thread's id (ui).
    protected override void Awake() => StartOfLife();

    // The start-up sequence (ui), once, before the first tick.
    protected override void Start() => StartUp();

    // The fixed-rate step: heartbeat and one inbound message per tick (net).
    protected override void FixedUpdate() => Step();

    partial void StartOfLife();

    partial void StartUp();

    partial void Step();

    // Feature parts register their message kinds here; one line per feature folder.
    private void RegisterHandlers()
    {
        InitConnection();
        RegisterAccountHandlers();
    }
}
