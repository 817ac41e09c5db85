namespace TestKit;

/// <summary>A clock that stands still where the test puts it; moving <see cref="Now"/> is time passing.</summary>
public sealed class StillTime(DateTimeOffset now) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = now;

    public override DateTimeOffset GetUtcNow() => Now;
}
