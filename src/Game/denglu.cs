using Engine.Nodes;
using Engine.Scenes;
using Engine.Widgets;

namespace Game;

/// <summary>
/// The main scene's controller and the facade of its features: the widget arrays, the
/// connection and dispatcher, the state several features share, the panel primitives, and one
/// forwarding member per player action. Each feature is a part of its own (see <see cref="IPart"/>)
/// in its folder; the parts are made here, in dependency order.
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

    private readonly List<IPart> parts = [];

    public denglu(GameConfig config)
    {
        Config = config ?? throw new ArgumentNullException(nameof(config));
        InitConnection();
        InitRecording();

        // One line per feature. A part registers its message kinds as it is made.
        Notice = Add(new NoticePart(this));
        Account = Add(new AccountPart(this));
        AccountSettings = Add(new AccountSettingsPart(this));
        Dialog = Add(new ConfirmDialogPart(this));
        Equipment = Add(new EquipmentPart(this));
        EquipmentOps = Add(new EquipmentOpsPart(this, Equipment, Dialog));
        Bag = Add(new BagPart(this));
        Attributes = Add(new AttributesPart(this, Dialog));
        Skins = Add(new SkinsPart(this));
        Artifacts = Add(new ArtifactsPart(this));
        LogPanel = Add(new LogPart(this));
        Battle = Add(new BattlePart(this, LogPanel));
        Map = Add(new MapPart(this));
        Cave = Add(new CavePart(this, LogPanel));
        Boss = Add(new BossPart(this));
        Market = Add(new MarketPart(this));
        Trade = Add(new TradePart(this, Equipment, Bag, Market));
        Chat = Add(new ChatPart(this, Equipment, LogPanel));
        Mail = Add(new MailPart(this));
        Rankings = Add(new RankingsPart(this));
        Mines = Add(new MinesPart(this));
        Cities = Add(new CitiesPart(this));
        Membership = Add(new MembershipPart(this));
        Ads = Add(new AdsPart(this));
    }

    public GameConfig Config { get; }

    internal NoticePart Notice { get; }

    internal AccountPart Account { get; }

    internal AccountSettingsPart AccountSettings { get; }

    internal ConfirmDialogPart Dialog { get; }

    internal EquipmentPart Equipment { get; }

    internal EquipmentOpsPart EquipmentOps { get; }

    internal BagPart Bag { get; }

    internal AttributesPart Attributes { get; }

    internal SkinsPart Skins { get; }

    internal ArtifactsPart Artifacts { get; }

    internal LogPart LogPanel { get; }

    internal BattlePart Battle { get; }

    internal MapPart Map { get; }

    internal CavePart Cave { get; }

    internal BossPart Boss { get; }

    internal MarketPart Market { get; }

    internal TradePart Trade { get; }

    internal ChatPart Chat { get; }

    internal MailPart Mail { get; }

    internal RankingsPart Rankings { get; }

    internal MinesPart Mines { get; }

    internal CitiesPart Cities { get; }

    internal MembershipPart Membership { get; }

    internal AdsPart Ads { get; }

    // Earliest step: the error reporter and the main thread's id (ui).
    protected override void Awake() => StartOfLife();

    // The start-up sequence (ui), once, before the first tick.
    protected override void Start() => StartUp();

    // The fixed-rate step: heartbeat and one inbound message per tick (net).
    protected override void FixedUpdate() => Pump();

    private T Add<T>(T part) where T : IPart
    {
        parts.Add(part);
        return part;
    }
}
