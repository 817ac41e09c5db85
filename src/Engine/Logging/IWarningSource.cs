namespace Engine.Logging;

/// <summary>
/// A service made before the <see cref="Player"/> (a store, the platform) that may need to warn
/// about something. The player points <see cref="Warn"/> at its log when it is still unset.
/// Warnings never carry secrets.
/// </summary>
public interface IWarningSource
{
    Action<string>? Warn { get; set; }
}
