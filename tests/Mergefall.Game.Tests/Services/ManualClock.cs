/*
 * Stands still until a test sets Now to another time.
 */
namespace Mergefall.Game.Tests.Services;

internal sealed class ManualClock(DateTimeOffset now) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = now;

    public override DateTimeOffset GetUtcNow() => Now;
}
