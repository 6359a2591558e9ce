namespace Bonebrew.Engine.Tests.Storage;

/// <summary>A clock that always reads the same moment, so file names derived from it are known.</summary>
internal sealed class FixedTimeProvider(DateTimeOffset now) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => now;
}
