/*
 * Maps the behaviour names used in scene files to factories, handing the deployment settings only
 * to the two behaviours whose constructors take them.
 */
using Engine.Scenes;

namespace Game;

/// <summary>The behaviours the game's scene files may name.</summary>
public static class GameBehaviours
{
    /// <summary>Name of the first scene (the consent screen) and of the main scene.</summary>
    public const string FirstScene = "shouye";
    /// <summary>
    /// Unlike "shouye", which is also a behaviour key below, this names a scene only.
    /// </summary>
    public const string MainScene = "zhuye";

    /// <summary>
    /// Each call builds a new registry; the lambdas defer construction, so no behaviour exists
    /// until its factory runs.
    /// </summary>
    public static BehaviourRegistry CreateRegistry(GameConfig config)
    {
        var registry = new BehaviourRegistry();
        // Captures the caller's config by reference; shouye receives the same instance.
        registry.Register("denglu", () => new denglu(config));
        registry.Register("shouye", () => new shouye(config));
        registry.Register("text_dis", () => new text_dis());
        registry.Register("globe", () => new globe());
        registry.Register("battle", () => new battle());
        registry.Register("sh_pp2", () => new sh_pp2());
        registry.Register("hong_bai", () => new hong_bai());
        registry.Register("dead", () => new dead());
        registry.Register("FillValueNumber", () => new FillValueNumber());
        registry.Register("UICustomTextGradient", () => new UICustomTextGradient());
        registry.Register("ad_video", () => new ad_video());
        return registry;
    }
}
